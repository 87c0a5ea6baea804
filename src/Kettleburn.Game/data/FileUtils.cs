using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>Shipped documents by name: "Levels/" + number, "game_configuration".</summary>
public static class FileUtils
{
    /// <summary>True when a text resource of that name exists.</summary>
    public static bool FileExists(string path) => TextResources.Exists(path);

    /// <summary>
    /// Loads the text resource <paramref name="path"/> into a new T under the document reading
    /// rules; null when the load failed (each error is logged with Log.Error).
    /// </summary>
    public static T? LoadJsonFile<T>(string path) where T : class => LoadJsonFile<T>(new JsonDocumentReader(), path);

    /// <summary>As <see cref="LoadJsonFile{T}(string)"/> with the caller's fresh reader.</summary>
    public static T? LoadJsonFile<T>(JsonDocumentReader reader, string path) where T : class => reader.Load<T>(path).Value;

    /// <summary>Loads the text resource and returns the record or the errors that failed the load.</summary>
    public static DocumentResult<T> LoadJsonDocument<T>(string path) where T : class => new JsonDocumentReader().Load<T>(path);

    /// <summary>Reads a given text (a file named on a command line, a test) known as <paramref name="documentName"/>.</summary>
    public static DocumentResult<T> ParseJsonDocument<T>(string text, string documentName) where T : class =>
        new JsonDocumentReader().Parse<T>(text, documentName);
}
