/*
 * Builds the web application but does not start it; the caller adds addresses and starts it.
 * Limits and services are registered first, then the caller's configure callback runs, and only
 * then is the application built and given its middleware and routes. Handlers receive the
 * settings, store, clock and account service registered here as parameters. RequestGuard wraps the
 * handlers and turns their exceptions into short answers.
 */
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Api;
using Kettleburn.Server.Pages;
using Kettleburn.Server.Storage;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http.Features;

namespace Kettleburn.Server.Hosting;

/// <summary>Puts the server together around a store. The command line, the tests and the load test all build it here.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerSettings settings, IGameStore store, TimeProvider? time = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // Production always: the development error page would show stack traces.
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        // Exceeding these form limits throws InvalidDataException, which RequestGuard answers with
        // a 400.
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = settings.MaxFormValueLength;
            form.MultipartBodyLengthLimit = settings.MaxRequestBodyBytes;
        });
        builder.Services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "kettleburn-form";
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.FormFieldName = "FormToken";
        });
        // Request lines carry tokens in their queries; the server's own lines say what matters.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The default name comes from the content root path, so a fixed name lets instances in
        // different folders read each other's form tokens when they share keys.
        var keys = builder.Services.AddDataProtection().SetApplicationName("kettleburn-server");
        // A form token validates only with the key that protected it, so keeping the keys on disk
        // lets open forms survive a restart.
        if (settings.KeysDirectory is not null) keys.PersistKeysToFileSystem(new DirectoryInfo(settings.KeysDirectory));
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton(new PasswordHasher(settings.PasswordIterations));
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<PublicAddress>();
        // Runs after the registrations above, so a caller's registration of the same service type
        // wins, and before Build, after which services can no longer be added.
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseMiddleware<RequestGuard>();
        GameApi.Map(app);
        LoginApi.Map(app);
        RegistrationPages.Map(app);
        // The default fallback pattern skips paths whose last segment looks like a file name, so
        // /favicon.ico gets the framework's empty 404 instead of this text.
        app.MapFallback(() => Answers.Text("not found", StatusCodes.Status404NotFound));
        return app;
    }
}
