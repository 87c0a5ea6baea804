namespace Kettleburn.Engine;

/// <summary>
/// A designer-made object description: building it adds the components and children
/// and sets the per-template values. Instantiate through <see cref="World.Instantiate(Template, Transform?)"/>.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(GameObject obj) => build(obj);

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates loaded by name ("Popups/WinPopup").</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(Template template)
    {
        templates[template.Name] = template;
        return template;
    }

    public Template Register(string name, Action<GameObject> build) => Register(new Template(name, build));

    public bool Has(string name) => templates.ContainsKey(name);

    public Template? Find(string name) => templates.GetValueOrDefault(name);

    public Template Get(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named \"{name}\".");
}
