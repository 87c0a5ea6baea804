/*
 * Reads Email and Password from a posted form, hands them to AccountService and returns its result
 * as JSON.
 */
using System.Text.Json;
using Kettleburn.Server.Accounts;

namespace Kettleburn.Server.Api;

/// <summary>The game's account login: a form POST answered with a login result document.</summary>
public static class LoginApi
{
    /// <summary>
    /// A null policy writes property names as declared in C#; the web default would turn them into
    /// camel case.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/Account/APILogin", Login);

    private static async Task<IResult> Login(HttpRequest request, AccountService accounts, CancellationToken ct)
    {
        // Reading a form from another content type throws, which RequestGuard would answer with a
        // 500.
        if (!request.HasFormContentType) return Answers.Bad("expected a form");
        var form = await request.ReadFormAsync(ct);
        if (!FormFields.TryGetSingle(form, "Email", out var email) || !FormFields.TryGetSingle(form, "Password", out var password))
            return Answers.Bad("Email and Password are required");
        var result = await accounts.LoginAsync(email, password, ct);
        return Results.Json(result, Json);
    }
}

/// <summary>
/// Accepts a field sent exactly once. An empty field still counts as present, so callers get true
/// with an empty value.
/// </summary>
public static class FormFields
{
    public static bool TryGetSingle(IFormCollection form, string name, out string value)
    {
        value = "";
        if (!form.TryGetValue(name, out var values) || values.Count != 1) return false;
        value = values[0] ?? "";
        return true;
    }
}
