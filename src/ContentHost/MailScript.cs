/*
 * Turns a visitor's form post into one marker mail and passes it to the configured mailer. The
 * checks run in order: rate limit, content type and size, form syntax, address, language. The
 * first one that fails ends the request before a mail is created. Clients see 429 for too many
 * requests, 400 for bad input, 502 for a failed delivery and 200 otherwise.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace ContentHost;

/// <summary>POST of the mail script: "email" and "lang" as a URL-encoded form.</summary>
internal static class MailScript
{
    private const long MaxBodyBytes = 16 * 1024;

    public static void Map(WebApplication app, IMarkerMailer mailer, ILogger log, TimeProvider clock, MailRateLimit limit)
    {
        app.MapPost(ContentLayout.MailScriptPath, async (HttpContext context) =>
        {
            // Counted before validation, so malformed requests use up the allowance too. With a
            // limit of 5, the sixth request within a minute gets 429.
            if (!limit.TryAcquire(context.Connection.RemoteIpAddress))
            {
                log.LogWarning("Rejected mail request: too many requests from one client");
                return Results.Text("Error: too many requests, try again in a minute\n", "text/plain", statusCode: StatusCodes.Status429TooManyRequests);
            }
            var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
            // The limit can be changed only until the body is first read, so this must come before
            // ReadFormAsync.
            if (sizeFeature is { IsReadOnly: false })
            {
                sizeFeature.MaxRequestBodySize = MaxBodyBytes;
            }
            // A chunked body has no ContentLength; comparing null is false, so it passes here and
            // is bounded by the limit set above.
            if (!IsUrlEncodedForm(context.Request.ContentType) || context.Request.ContentLength > MaxBodyBytes)
            {
                return Reject(log, "not a small URL-encoded form");
            }
            IFormCollection form;
            try
            {
                form = await context.Request.ReadFormAsync(context.RequestAborted);
            }
            catch (Exception ex) when (ex is BadHttpRequestException or InvalidDataException or IOException)
            {
                return Reject(log, "malformed form");
            }
            var email = form["email"];
            var lang = form["lang"];
            // A missing field has count 0 and a repeated one 2; both are refused, so email[0]
            // below is the only value.
            if (email.Count != 1 || !MailAddressCheck.IsValid(email[0]))
            {
                return Reject(log, "invalid e-mail address");
            }
            // Accepts "de" as "DE". A missing or repeated field becomes empty and fails the next
            // check.
            var language = lang.Count == 1 ? lang[0]!.ToUpperInvariant() : "";
            if (language is not ("DE" or "EN"))
            {
                return Reject(log, "lang must be DE or EN");
            }
            // Failures other than cancellation become 502, with the details going to the log and
            // not to the client.
            try
            {
                await mailer.SendAsync(MarkerMail.Create(email[0]!, language, clock.GetUtcNow()), context.RequestAborted);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                log.LogError("Could not send marker mail via {Mailer}: {Error}", mailer.Description, ex.Message);
                return Results.Text("Error: mail could not be sent\n", "text/plain", statusCode: StatusCodes.Status502BadGateway);
            }
            // The address is personal data: the log names only the language and the delivery path.
            log.LogInformation("Queued marker mail ({Language}) via {Mailer}", language, mailer.Description);
            return Results.Text("OK\n", "text/plain");
        });
    }

    /// <summary>
    /// Parameters are not part of MediaType, so "; charset=UTF-8" after the type is accepted. A
    /// missing header does not parse and gives false.
    /// </summary>
    private static bool IsUrlEncodedForm(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    private static IResult Reject(ILogger log, string reason)
    {
        log.LogWarning("Rejected mail request: {Reason}", reason);
        return Results.Text($"Error: {reason}\n", "text/plain", statusCode: StatusCodes.Status400BadRequest);
    }
}
