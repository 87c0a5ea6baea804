/*
 * Serves the account registration form, handles its submission and opens verification links.
 * ShowForm and the failed paths of Submit mostly render through Form, which issues a new
 * antiforgery token each time; Submit checks that token before it looks at the fields. Account
 * rules live in AccountService, and this code turns its outcomes into pages. Values that come from
 * the user are encoded with E before they enter a page.
 */
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Api;
using Kettleburn.Server.Hosting;
using Microsoft.AspNetCore.Antiforgery;
using static Kettleburn.Server.Pages.PageLayout;

namespace Kettleburn.Server.Pages;

/// <summary>The registration form the game links to, and the page a verification link opens.</summary>
public static class RegistrationPages
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/Account/Register", ShowForm);
        app.MapPost("/Account/Register", Submit);
        app.MapGet("/Account/Verify", Verify);
    }

    private static IResult ShowForm(HttpContext context, IAntiforgery antiforgery, ServerSettings settings) =>
        Form(context, antiforgery, settings, email: "", error: null, StatusCodes.Status200OK);

    private static async Task<IResult> Submit(HttpContext context, IAntiforgery antiforgery, ServerSettings settings,
        AccountService accounts, PublicAddress publicAddress, CancellationToken ct)
    {
        if (!context.Request.HasFormContentType) return Answers.Bad("expected a form");
        try
        {
            // Compares the cookie with the hidden field, both issued by Form, so a POST without an
            // earlier visit to the form ends in the catch below.
            await antiforgery.ValidateRequestAsync(context);
        }
        catch (AntiforgeryValidationException)
        {
            // The relative link resolves against /Account/Register, so it also holds when the site
            // sits under a path prefix.
            return Page("Registration", """
                <p class="error">This form has expired or did not come from this site.</p>
                <p><a href="Register">Open a fresh form</a></p>
                """, StatusCodes.Status400BadRequest);
        }

        // Validation has already parsed the body to find its token, so this returns the form kept
        // on the request.
        var form = await context.Request.ReadFormAsync(ct);
        // This catches missing or repeated fields; empty ones pass and are left to the checks
        // below. The e-mail box comes back blank because the address may be what is missing.
        if (!FormFields.TryGetSingle(form, "Email", out var email) || !FormFields.TryGetSingle(form, "Password", out var password)
            || !FormFields.TryGetSingle(form, "ConfirmPassword", out var confirm))
            return Form(context, antiforgery, settings, "", "Please fill in every field.", StatusCodes.Status400BadRequest);
        // An exact, case-sensitive comparison. The e-mail is filled in again, but the passwords
        // are not echoed and must be retyped.
        if (password != confirm)
            return Form(context, antiforgery, settings, email, "The two passwords differ.", StatusCodes.Status400BadRequest);

        var outcome = await accounts.RegisterAsync(email, password, publicAddress.Get(), ct);
        // Outcomes not listed here give null and lead to the "Check your e-mail" page. A new
        // outcome that means refusal needs its own arm, or the visitor would be told a message was
        // sent.
        var error = outcome switch
        {
            RegistrationOutcome.InvalidEmail => "Please enter a valid e-mail address.",
            RegistrationOutcome.PasswordTooShort => $"The password needs at least {settings.MinPasswordLength} characters.",
            RegistrationOutcome.PasswordTooLong => $"The password may have at most {settings.MaxPasswordLength} characters.",
            _ => null,
        };
        if (error is not null) return Form(context, antiforgery, settings, email, error, StatusCodes.Status400BadRequest);

        // Taken or new, the page reads the same: the mail tells the owner which.
        return Page("Check your e-mail", $"""
            <p id="done">We have sent a message to <b>{E(EmailAddress.Normalize(email))}</b>.
            Open the link in it to verify your address, then log in from the game.</p>
            """);
    }

    private static async Task<IResult> Verify(HttpRequest request, AccountService accounts, CancellationToken ct)
    {
        var token = request.Query["token"];
        // A missing or repeated token fails on the count and never reaches AccountService. Both
        // kinds of failure show the same page.
        if (token.Count == 1 && await accounts.VerifyAsync(token[0], ct))
            return Page("Address verified", """<p id="verified">Your address is verified. You can now log in from the game.</p>""");
        return Page("Verification failed",
            """<p class="error" id="invalid">This link is not valid or has expired. Register again to get a new one.</p>""",
            StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// The length attributes only guide the browser and can be bypassed, so Submit still relies on
    /// the outcome of RegisterAsync. They use the same settings as its error messages, which keeps
    /// the two in step.
    /// </summary>
    private static IResult Form(HttpContext context, IAntiforgery antiforgery, ServerSettings settings, string email, string? error,
        int status)
    {
        // Also sets the cookie half of the token pair on the response, so it has to run before any
        // of the response is sent.
        var tokens = antiforgery.GetAndStoreTokens(context);
        // This is finished HTML with its text already encoded, so it goes into the page below
        // without a second E, which would show the tags as text.
        var errorLine = error is null ? "" : $"""<p class="error" id="error">{E(error)}</p>""";
        return Page("Create an account", $"""
            {errorLine}
            <form method="post" action="Register">
            <input type="hidden" name="{E(tokens.FormFieldName)}" value="{E(tokens.RequestToken ?? "")}">
            <label for="Email">E-mail address</label>
            <input id="Email" name="Email" type="email" required maxlength="{EmailAddress.MaxLength}" autocomplete="email" value="{E(email)}">
            <label for="Password">Password</label>
            <input id="Password" name="Password" type="password" required minlength="{settings.MinPasswordLength}" maxlength="{settings.MaxPasswordLength}" autocomplete="new-password">
            <p class="hint">At least {settings.MinPasswordLength} characters.</p>
            <label for="ConfirmPassword">Password again</label>
            <input id="ConfirmPassword" name="ConfirmPassword" type="password" required minlength="{settings.MinPasswordLength}" maxlength="{settings.MaxPasswordLength}" autocomplete="new-password">
            <button id="Submit" type="submit">Create account</button>
            </form>
            """, status);
    }
}
