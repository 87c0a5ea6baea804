using System.Text;

namespace Kettleburn.Server.Api;

/// <summary>Plain-text answers; the game reads bodies as text, and errors say briefly what was wrong.</summary>
public static class Answers
{
    public static IResult Text(string text, int status = StatusCodes.Status200OK) =>
        Results.Text(text, "text/plain", Encoding.UTF8, status);

    public static IResult Bad(string why) => Text(why, StatusCodes.Status400BadRequest);

    public static IResult True => Text("true");
    public static IResult False => Text("false");
    public static IResult Bool(bool value) => value ? True : False;
}
