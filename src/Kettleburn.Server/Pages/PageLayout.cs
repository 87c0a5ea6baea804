/*
 * Wraps a title and a body fragment in the shared HTML frame. The title is encoded here, but the
 * body is inserted as it stands, so callers must pass each value in it through E first.
 */
using System.Net;
using System.Text;

namespace Kettleburn.Server.Pages;

/// <summary>The frame of the server's few HTML pages. Every value put in a page goes through <see cref="E"/>.</summary>
public static class PageLayout
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal, as the CSS needs, and double braces the
    /// placeholders. Styles stay inline because the policy RequestGuard sends allows inline styles
    /// but blocks external stylesheets and scripts.
    /// </summary>
    public static IResult Page(string title, string body, int status = StatusCodes.Status200OK) =>
        Results.Content($$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{E(title)}} – Kettleburn</title>
            <style>
            body { font-family: sans-serif; background: #fff6e8; color: #3b2412; max-width: 26rem; margin: 2rem auto; padding: 0 1rem; }
            h1 { color: #b4441c; }
            label { display: block; margin-top: 1rem; }
            input { width: 100%; padding: .5rem; font-size: 1rem; box-sizing: border-box; }
            button { margin-top: 1.5rem; padding: .6rem 1.4rem; font-size: 1rem; background: #b4441c; color: #fff; border: 0; border-radius: .4rem; }
            .error { background: #fde0d8; border-left: 4px solid #b4441c; padding: .5rem; }
            .hint { font-size: .85rem; color: #7a5a40; }
            </style>
            </head>
            <body>
            <h1>{{E(title)}}</h1>
            {{body}}
            </body>
            </html>
            """, "text/html", Encoding.UTF8, status);

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result also fits inside a
    /// quoted attribute.
    /// </summary>
    public static string E(string text) => WebUtility.HtmlEncode(text);
}
