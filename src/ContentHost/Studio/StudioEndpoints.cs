/*
 * Registers the studio's cookie session and form tokens, and maps its pages and form posts.
 * AddServices has to run on the builder before the app is built, and Map afterwards on the
 * finished app. A post handler first passes the token check in Forged, then changes the draft
 * through the store inside Write, which turns a file system failure into a message. Success
 * answers with a redirect, so a reload does not repeat the change; refusal renders a page again
 * with a message and an error status. The HTML pages go out through Send, which puts in the token
 * that the next post must bring back.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace ContentHost.Studio;

/// <summary>The curators' studio under /studio: sign-in, the exhibits and their editor, publishing and versions.</summary>
internal static class StudioEndpoints
{
    public const string Root = "/studio";
    /// <summary>
    /// Has to stay below Root: the session, form and language cookies are limited to that path, and
    /// a browser would not send them to a sign-in page elsewhere.
    /// </summary>
    public const string SignInPath = Root + "/anmelden";
    public const string CookieName = "studio-session";
    private const string UiCookie = "studio-ui";
    private const int MaxTextLength = 20_000;
    private const int MaxIdLength = 200;

    /// <summary>Sign-in attempts one client address may make in a minute.</summary>
    public const int SignInsPerMinute = 10;

    public static void AddServices(WebApplicationBuilder builder)
    {
        // Keys of this host's run only: a cookie of another host (or of an earlier run) is no session
        // here, and no key lies on the disk for anyone to take.
        builder.Services.AddDataProtection().UseEphemeralDataProtectionProvider();
        builder.Services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            o.Cookie.Name = CookieName;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = Microsoft.AspNetCore.Http.SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.Cookie.Path = Root;
            o.LoginPath = SignInPath;
            // With sliding expiration the eight hours start anew once more than half of them have
            // passed: a request after five hours renews the session, one after three leaves it as
            // it is.
            o.ExpireTimeSpan = TimeSpan.FromHours(8);
            o.SlidingExpiration = true;
        });
        builder.Services.AddAuthorization();
        // The form tokens are protected with the same short-lived keys as the session, so a page
        // opened before a restart of the host is refused by Forged after it and has to be loaded
        // again.
        builder.Services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "studio-form";
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = Microsoft.AspNetCore.Http.SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.Cookie.Path = Root;
            // Send takes this name from the token set when it writes the hidden field, so the
            // forms follow a change made here.
            o.FormFieldName = "token";
        });
    }

    public static void Map(WebApplication app, StudioStore store, CuratorAccounts curators, StudioUploads uploads, ILogger log)
    {
        // Authentication comes first because authorization decides on the user it has read from
        // the cookie. In the opposite order a signed-in curator would still look anonymous.
        app.UseAuthentication();
        app.UseAuthorization();
        // Created once per Map call and captured by the sign-in handler, so the attempts of
        // separate requests are counted together. One limiter per request would never refuse
        // anybody.
        var signIns = new MailRateLimit(SignInsPerMinute, TimeProvider.System);

        // Mapped on the app and not on the group below, so it answers without a session; the same
        // goes for signing in and out.
        app.MapGet(Root + "/style.css", () => Results.Text(Html.StyleSheet(), "text/css; charset=utf-8"));

        app.MapGet(SignInPath, (HttpContext c) => Send(c, SignInPage(Ui(c), null, "")));
        app.MapPost(SignInPath, async (HttpContext c) =>
        {
            var t = Ui(c);
            // Forged returns null for a valid form, so the pattern matches only when there is a
            // refusal page to send.
            if (await Forged(c) is { } forged) return forged;
            var form = await c.Request.ReadFormAsync(c.RequestAborted);
            var name = form["name"].ToString();
            // Asked before the password is verified, so an attempt over the limit costs no
            // verification. Successful sign-ins pass through here as well and use up an attempt
            // too.
            if (!signIns.TryAcquire(c.Connection.RemoteIpAddress))
            {
                log.LogWarning("Studio sign-in refused for {Client}: too many attempts", c.Connection.RemoteIpAddress);
                return Send(c, SignInPage(t, t[StudioTexts.TooManySignIns], name), StatusCodes.Status429TooManyRequests);
            }
            if (!curators.Verify(name, form["password"].ToString()))
            {
                log.LogWarning("Studio sign-in failed for {Name}", name);
                return Send(c, SignInPage(t, t[StudioTexts.WrongSignIn], name), StatusCodes.Status401Unauthorized);
            }
            // The authentication type given as second argument is what makes the identity count as
            // authenticated; without it the group's authorization would turn the curator away. The
            // name claim is what Curator reads later for SavedBy and the log.
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, name)], CookieAuthenticationDefaults.AuthenticationScheme);
            await c.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity));
            log.LogInformation("Curator {Name} signed in to the studio", name);
            return Results.Redirect(Root, permanent: false);
        });
        app.MapPost(Root + "/abmelden", async (HttpContext c) =>
        {
            if (await Forged(c) is { } forged) return forged;
            await c.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
            return Results.Redirect(SignInPath);
        });

        // Routes mapped on this group need a session, and a request without one is redirected to
        // the sign-in page. A new curator page belongs here; mapped on the app it would be open to
        // anyone.
        var studio = app.MapGroup(Root).RequireAuthorization();
        studio.MapGet("", (HttpContext c) => Send(c, StudioPages.Exhibits(Ui(c), store, Curator(c), c.Request.Query["meldung"], null)));
        studio.MapGet("/versionen", (HttpContext c) => Send(c, StudioPages.Versions(Ui(c), store, Curator(c), c.Request.Query["meldung"])));
        studio.MapGet("/objekt", (HttpContext c) =>
        {
            var t = Ui(c);
            var id = c.Request.Query["id"].ToString();
            var o = store.Snapshot().Find(id);
            if (o == null) return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, t[StudioTexts.NotFound]), StatusCodes.Status404NotFound);
            var saved = c.Request.Query.ContainsKey("gespeichert") ? t[StudioTexts.Saved] : null;
            return Send(c, StudioPages.Editor(t, store, store.Snapshot(), o, Curator(c), saved, false, Preview(c)));
        });

        studio.MapPost("/neu", async (HttpContext c) =>
        {
            var t = Ui(c);
            if (await Forged(c) is { } forged) return forged;
            var id = (await c.Request.ReadFormAsync(c.RequestAborted))["id"].ToString();
            var refusal = !IsAcceptableId(id) ? t[StudioTexts.IdInvalid] : null;
            // Runs only if the id passed the check above. The callback's result decides: a text is
            // a refusal, null accepts the change. Whether the id is taken is checked on the same
            // document the exhibit is added to, not on an earlier snapshot.
            refusal ??= Write(t, () => store.Change(d =>
            {
                if (d.Find(id) != null) return t[StudioTexts.IdTaken];
                // Starting at 1, the exhibit goes to 2 with its first save. Imported objects carry
                // no revision and start at 0.
                d.Objects.Add(new StudioObject { Id = id, Revision = 1, SavedBy = Curator(c) });
                return null;
            }));
            if (refusal != null) return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, refusal, id), StatusCodes.Status400BadRequest);
            log.LogInformation("Curator {Name} created exhibit {Id}", Curator(c), id);
            // An acceptable id may hold spaces, "&" or "#", which would cut the address short:
            // "A&B" has to travel as "A%26B".
            return Results.Redirect(Root + "/objekt?id=" + Uri.EscapeDataString(id));
        });

        // The cast picks the overload that executes the returned IResult. Without it the lambda
        // would also fit RequestDelegate, because Task<IResult> is a Task, and the result would be
        // dropped and an empty response sent.
        studio.MapPost("/objekt", (Func<HttpContext, Task<IResult>>)(c => SaveObjectAsync(c, store, uploads, log)));

        studio.MapPost("/entfernen", async (HttpContext c) =>
        {
            var t = Ui(c);
            if (await Forged(c) is { } forged) return forged;
            var form = await c.Request.ReadFormAsync(c.RequestAborted);
            var id = form["id"].ToString();
            var revision = form["revision"].ToString();
            var refusal = Write(t, () => store.Change(d =>
            {
                var o = d.Find(id);
                if (o == null) return t[StudioTexts.NotFound];
                // Compared as text, so a missing or garbled revision needs no parsing: it equals
                // no number and ends as a conflict.
                if (o.Revision.ToString(CultureInfo.InvariantCulture) != revision) return t.Format(StudioTexts.Conflict, o.SavedBy ?? "?");
                d.Objects.Remove(o);
                return null;
            }));
            if (refusal != null) return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, refusal), StatusCodes.Status409Conflict);
            log.LogInformation("Curator {Name} removed exhibit {Id}", Curator(c), id);
            return Results.Redirect(Root);
        });

        studio.MapPost("/sprachen", async (HttpContext c) =>
        {
            var t = Ui(c);
            if (await Forged(c) is { } forged) return forged;
            var code = (await c.Request.ReadFormAsync(c.RequestAborted))["code"].ToString();
            // Exactly two lowercase ASCII letters: "fr" passes, while "FR", "fra" and an empty
            // code are refused.
            var refusal = code.Length != 2 || !code.All(char.IsAsciiLetterLower) ? t[StudioTexts.BadLanguage] : null;
            refusal ??= Write(t, () => store.Change(d =>
            {
                // A language already there is left alone and still counts as success. New ones go
                // to the end, because the first entry is the fallback for all texts.
                if (!d.Languages.Contains(code)) d.Languages.Add(code);
                return null;
            }));
            if (refusal != null) return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, refusal), StatusCodes.Status400BadRequest);
            return Results.Redirect(Root);
        });

        studio.MapPost("/veroeffentlichen", async (HttpContext c) =>
        {
            var t = Ui(c);
            if (await Forged(c) is { } forged) return forged;
            PublishedVersion? version = null;
            List<(string Language, CatalogueProblem Problem)> problems = [];
            // Write can only return a text, so the callback hands its real results out through the
            // captured variables. That leaves three outcomes: a failure text when the files could
            // not be written, no version but a list of problems when the draft was refused, or a
            // version.
            var failure = Write(t, () =>
            {
                (version, problems) = store.Publish(Curator(c), DateTimeOffset.UtcNow);
                return null;
            });
            if (failure != null) return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, failure), StatusCodes.Status507InsufficientStorage);
            if (version == null)
            {
                log.LogWarning("Publishing refused: {Count} problems in the draft", problems.Count);
                return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, t[StudioTexts.CannotPublish], problems: problems), StatusCodes.Status422UnprocessableEntity);
            }
            log.LogInformation("Curator {Name} published catalogue version {Version}", Curator(c), version.Number);
            return Results.Redirect(Root + "?meldung=" + Uri.EscapeDataString(t.Format(StudioTexts.Published, version.Number)));
        });

        studio.MapPost("/versionen", async (HttpContext c) =>
        {
            var t = Ui(c);
            if (await Forged(c) is { } forged) return forged;
            var text = (await c.Request.ReadFormAsync(c.RequestAborted))["version"].ToString();
            bool found = false;
            var failure = Write(t, () =>
            {
                // NumberStyles.None takes neither sign nor spaces, so "-3", " 3" and an empty
                // field fail, as does a number too large for an int. GoBack is then not called,
                // and the curator gets the same answer as for an unknown version.
                found = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && store.GoBack(n, Curator(c));
                return null;
            });
            if (failure != null || !found)
                return Send(c, StudioPages.Versions(t, store, Curator(c), null, failure ?? t[StudioTexts.NotFound]), StatusCodes.Status400BadRequest);
            log.LogInformation("Curator {Name} went back to catalogue version {Version}", Curator(c), text);
            return Results.Redirect(Root + "/versionen?meldung=" + Uri.EscapeDataString(t.Format(StudioTexts.WentBack, text)));
        });
    }

    private static async Task<IResult> SaveObjectAsync(HttpContext c, StudioStore store, StudioUploads uploads, ILogger log)
    {
        var t = Ui(c);
        var sizeFeature = c.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Must happen before the body is read, since the limit becomes read-only then. With a
        // MaxBytes of 10 MiB the request may have 41 MiB: four times the file limit, plus 1 MiB
        // for everything else.
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = uploads.MaxBytes * 4 + 1024 * 1024;
        IFormCollection form;
        try
        {
            form = await c.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = uploads.MaxBytes * 4, ValueCountLimit = 10_000 }, c.RequestAborted);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or BadHttpRequestException or OperationCanceledException)
        {
            log.LogWarning("Studio form not read: {Reason}", ex.Message);
            return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, t[StudioTexts.UploadIncomplete]), StatusCodes.Status400BadRequest);
        }
        // The form is read first with the upload limits; the token check then finds it read.
        if (await Forged(c) is { } forged) return forged;
        var id = form["id"].ToString();
        // The object found here is edited before it is known whether the save will go through.
        // This relies on the snapshot being separate from the stored draft, which a refused save
        // must leave untouched.
        var document = store.Snapshot();
        var o = document.Find(id);
        if (o == null) return Send(c, StudioPages.Exhibits(t, store, Curator(c), null, t[StudioTexts.NotFound]), StatusCodes.Status404NotFound);
        var revision = form["revision"].ToString();

        // Applied ahead of the checks below, so that a refusal shows the editor with what the
        // curator typed and not with the stored texts.
        var tooLong = ObjectForm.ApplyTexts(o, form, document.Languages, MaxTextLength);
        // Hands the editor the posted revision, not the object's: the object may carry a newer
        // one, or one already raised by a save that then failed.
        IResult Again(string message, int status) => Send(c, StudioPages.Editor(t, store, document, o, Curator(c), message, true, Preview(c), revision), status);
        if (tooLong) return Again(t[StudioTexts.TooLong], StatusCodes.Status400BadRequest);
        // An early check that spares storing uploads for a save already out of date. It is
        // repeated inside the change below, because someone else may save while the files are
        // being handled.
        if (revision != o.Revision.ToString(CultureInfo.InvariantCulture))
            return Again(t.Format(StudioTexts.Conflict, o.SavedBy ?? "?"), StatusCodes.Status409Conflict);

        foreach (var file in form.Files)
        {
            // Browsers send an empty part for a file field left blank, which means "no new file"
            // and is no error.
            if (file.Length == 0) continue;
            string? refusal;
            try
            {
                refusal = ObjectForm.ApplyUpload(o, file, uploads, t);
            }
            catch (IOException ex)
            {
                log.LogWarning("Studio upload {File} not stored: {Reason}", file.FileName, ex.Message);
                refusal = t[StudioTexts.NoRoom];
            }
            if (refusal != null)
            {
                log.LogWarning("Studio upload {File} refused: {Reason}", file.FileName, refusal);
                return Again(refusal, StatusCodes.Status400BadRequest);
            }
        }
        ObjectForm.ApplyAction(o, form["action"].ToString());

        var curator = Curator(c);
        var conflict = Write(t, () => store.Change(d =>
        {
            var current = d.Find(id);
            if (current == null) return t[StudioTexts.NotFound];
            if (current.Revision.ToString(CultureInfo.InvariantCulture) != revision) return t.Format(StudioTexts.Conflict, current.SavedBy ?? "?");
            // If the form and the draft both say 3, this save makes it 4, and a second window
            // still holding 3 gets the conflict message.
            o.Revision = current.Revision + 1;
            o.SavedBy = curator;
            // Replaced in place, so the exhibit keeps its position: the catalogue is written in
            // list order.
            d.Objects[d.Objects.IndexOf(current)] = o;
            return null;
        }));
        if (conflict != null) return Again(conflict, StatusCodes.Status409Conflict);
        return Results.Redirect(Root + "/objekt?id=" + Uri.EscapeDataString(id) + "&gespeichert=1" + PreviewQuery(c) + "#" + ObjectForm.Anchor(form["action"].ToString()));
    }

    /// <summary>Runs a change of the state folder; a file system that refuses it gives the curator a message, nothing changed.</summary>
    private static string? Write(StudioTexts t, Func<string?> change)
    {
        // A refusal by the callback and a file system failure come back as the same kind of text,
        // so a caller whose callback can refuse answers both with one status. Other exceptions
        // pass through.
        try
        {
            return change();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return t[StudioTexts.NoRoom] + " (" + ex.Message + ")";
        }
    }

    /// <summary>
    /// Ids are refused, not tidied: Find compares exactly, so "A1 " would otherwise become a second
    /// exhibit beside "A1". Spaces inside, as in "Room 3", are allowed.
    /// </summary>
    public static bool IsAcceptableId(string id) =>
        id.Length > 0 && id.Length <= MaxIdLength && id.Trim().Length == id.Length && !id.Any(char.IsControl);

    /// <summary>A refusal page when the form's anti-forgery token is missing or not this session's; null when it is valid.</summary>
    private static async Task<IResult?> Forged(HttpContext c)
    {
        var antiforgery = c.RequestServices.GetRequiredService<IAntiforgery>();
        try
        {
            // Reads the form to find the token, so a body that cannot be parsed already fails
            // here, which the second catch answers. Handlers that read the form afterwards get the
            // one already parsed.
            await antiforgery.ValidateRequestAsync(c);
            return null;
        }
        catch (AntiforgeryValidationException)
        {
            var t = Ui(c);
            c.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("ContentHost").LogWarning("Studio form refused: no valid anti-forgery token");
            return Send(c, Html.Page(t, t[StudioTexts.Studio], Html.Message(t[StudioTexts.FormExpired], true)
                + $"<p><a href=\"{Root}\">{Html.E(t[StudioTexts.Back])}</a></p>", null, Root), StatusCodes.Status400BadRequest);
        }
        catch (InvalidDataException)
        {
            return Send(c, Html.Page(Ui(c), Ui(c)[StudioTexts.Studio], Html.Message(Ui(c)[StudioTexts.UploadIncomplete], true), null, Root), StatusCodes.Status400BadRequest);
        }
    }

    private static string Curator(HttpContext c) => c.User.Identity?.Name ?? "";

    private static string Preview(HttpContext c) => c.Request.Query["vorschau"].ToString() is { Length: > 0 } p ? p : StudioDocument.DefaultLanguage;

    /// <summary>
    /// Goes by the key alone, while Preview treats an empty value as missing: "?vorschau=" is
    /// passed on as "&amp;vorschau=de".
    /// </summary>
    private static string PreviewQuery(HttpContext c) => c.Request.Query.ContainsKey("vorschau") ? "&vorschau=" + Uri.EscapeDataString(Preview(c)) : "";

    /// <summary>The interface language: chosen with ?ui=, else remembered, else the browser's first.</summary>
    private static StudioTexts Ui(HttpContext c)
    {
        // Kept for the request because the handler, Forged and others ask separately; otherwise a
        // request with ?ui= would append the cookie once per call.
        if (c.Items["studio-ui"] is StudioTexts known) return known;
        string? chosen = c.Request.Query["ui"].ToString() is "de" or "en" ? c.Request.Query["ui"].ToString() : null;
        if (chosen != null)
        {
            c.Response.Cookies.Append(UiCookie, chosen, new CookieOptions { Path = Root, SameSite = Microsoft.AspNetCore.Http.SameSiteMode.Strict, HttpOnly = true, Secure = c.Request.IsHttps, MaxAge = TimeSpan.FromDays(365) });
        }
        chosen ??= c.Request.Cookies[UiCookie] is "de" or "en" ? c.Request.Cookies[UiCookie] : null;
        if (chosen == null)
        {
            // An entry without a quality counts as 1, and equal ones keep the header's order. Only
            // the top entry matters: "en-GB,de;q=0.8" gives English, but "fr,en;q=0.8" gives
            // German, as does a missing header.
            var first = c.Request.GetTypedHeaders().AcceptLanguage.OrderByDescending(l => l.Quality ?? 1).FirstOrDefault();
            chosen = first != null && first.Value.ToString().StartsWith("en", StringComparison.OrdinalIgnoreCase) ? "en" : "de";
        }
        var t = StudioTexts.For(chosen);
        c.Items["studio-ui"] = t;
        return t;
    }

    /// <summary>
    /// After a failed attempt the name is filled in again, but the password field is written
    /// without a value, so the password is not sent back.
    /// </summary>
    private static string SignInPage(StudioTexts t, string? message, string name)
    {
        var body = new StringBuilder();
        body.Append(Html.Message(message, true));
        body.Append("<form method=\"post\" action=\"").Append(SignInPath).Append("\" class=\"signin\">").Append(Html.TokenMarker);
        body.Append(Html.Field("name", t[StudioTexts.Name], "name", name, required: true));
        body.Append("<div class=\"field\"><label for=\"password\">").Append(Html.E(t[StudioTexts.Password]))
            .Append("</label><input id=\"password\" name=\"password\" type=\"password\" autocomplete=\"current-password\" required></div>");
        body.Append("<button type=\"submit\">").Append(Html.E(t[StudioTexts.SignIn])).Append("</button></form>");
        return Html.Page(t, t[StudioTexts.SignIn], body.ToString(), null, SignInPath);
    }

    /// <summary>Sends a page with this request's anti-forgery field in each of its forms.</summary>
    private static IResult Send(HttpContext c, string page, int status = StatusCodes.Status200OK)
    {
        // Also sets the token cookie, so it must run before the response starts; the content is
        // only written once the handler has returned its result.
        var tokens = c.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(c);
        var field = $"<input type=\"hidden\" name=\"{Html.E(tokens.FormFieldName)}\" value=\"{Html.E(tokens.RequestToken)}\">";
        c.Response.Headers[HeaderNames.CacheControl] = "no-store";
        c.Response.Headers["X-Content-Type-Options"] = "nosniff";
        // Scripts are barred altogether and inline styles are blocked as well, so pages have to
        // work with plain forms, links and the style sheet route.
        c.Response.Headers["Content-Security-Policy"] = "default-src 'self'; img-src 'self'; script-src 'none'; frame-ancestors 'none'";
        // A form built without the marker gets no token, and Forged will refuse its post.
        return Results.Content(page.Replace(Html.TokenMarker, field, StringComparison.Ordinal), "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
