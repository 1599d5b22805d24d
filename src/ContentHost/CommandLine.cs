/*
 * Builds the host's options in layers: the defaults of a new ContentHostOptions, then passwords
 * from the environment, then the arguments, each layer overriding the one before. Both passwords
 * are checked only after all layers are applied, so the same rules hold wherever a value came
 * from. Bad input that is detected here ends in an ArgumentException whose message names the
 * option or password concerned, and no options are returned.
 */
using System.Globalization;

namespace ContentHost;

/// <summary>Turns the program's arguments and environment into options.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults and limits quoted here are plain text, not taken from the options, so a change
    /// to a default or an option has to be repeated here by hand.
    /// </summary>
    public const string Usage = """
        Usage: ContentHost [options]
          --content DIR          content folder (catalogue, media, reference files); default: demo
          --state DIR            writable folder for uploads and the mail outbox;
                                 default: $XDG_STATE_HOME/exhibition-guide-host
          --urls URLS            addresses to listen on, ';'-separated; default: http://127.0.0.1:8080
          --public-url URL       base URL written into the catalogue's media addresses;
                                 default: the bound address
          --api-password TEXT    password of the catalogue API user "api"
                                 (also CONTENTHOST_API_PASSWORD; default: the demo password)
          --upload-password TEXT password of the administrator's uploads, user "admin"
                                 (also CONTENTHOST_UPLOAD_PASSWORD; default: the demo password)
          --smtp HOST:PORT       send marker mails through this SMTP relay instead of the outbox
          --mail-from ADDRESS    sender of marker mails; default: exhibition-guide@localhost
          --max-worldmap-mb N    size limit of a world-map upload; default: 64
          --max-document-mb N    size limit of a placement-document upload; default: 4
          --mail-per-minute N    mail requests accepted from one client address a minute; default: 5
          --max-connections N    connections held at once, more are closed; default: 15000
                                 (at most the process's open-file limit less 1000)
          --add-curator NAME     add a curator of the studio (/studio) to the state folder, or give
                                 one a new password, read from standard input; then exit
          --quiet                do not log each request
        """;

    /// <summary>
    /// The environment is passed in as a lookup function that returns null for an unset variable,
    /// so parsing does not read the process environment itself.
    /// </summary>
    public static ContentHostOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new ContentHostOptions();
        var fromEnvironment = environment(ContentHostOptions.ApiPasswordVariable);
        // An empty variable counts as unset and leaves the default in place, whereas an empty
        // value given as an argument is stored and then rejected below.
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            options.ApiPassword = fromEnvironment;
        }
        var uploadFromEnvironment = environment(ContentHostOptions.UploadPasswordVariable);
        if (!string.IsNullOrEmpty(uploadFromEnvironment))
        {
            options.UploadPassword = uploadFromEnvironment;
        }
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // The only option without a value, so it must be handled before the next argument is
            // demanded and consumed.
            if (name == "--quiet")
            {
                options.LogRequests = false;
                continue;
            }
            // Runs before the name is looked up, so an unknown option at the very end is reported
            // as lacking its value, not as unknown.
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException($"Missing value for {name}");
            }
            // Steps i past the value, so the loop resumes at the next option. The value is taken
            // as it stands, even if it starts with "--", and a repeated option overwrites the
            // earlier one.
            var value = args[++i];
            switch (name)
            {
                case "--content": options.ContentDirectory = value; break;
                case "--state": options.StateDirectory = value; break;
                case "--urls": options.Urls = value; break;
                case "--public-url": options.PublicBaseUrl = value; break;
                case "--api-password": options.ApiPassword = value; break;
                case "--upload-password": options.UploadPassword = value; break;
                case "--max-connections": options.MaxConnections = PositiveCount(name, value); break;
                // The parsed result is dropped and the text itself is stored; the call comes first
                // so that an exception from the parser ends the start-up instead of surfacing when
                // a mail is due.
                case "--smtp": SmtpMailer.ParseRelay(value); options.SmtpRelay = value; break;
                case "--mail-from": options.MailFrom = value; break;
                case "--max-worldmap-mb": options.MaxWorldMapBytes = Megabytes(name, value); break;
                case "--max-document-mb": options.MaxModelDataBytes = Megabytes(name, value); break;
                case "--mail-per-minute": options.MailRequestsPerMinute = PositiveCount(name, value); break;
                case "--add-curator": options.AddCurator = value; break;
                default: throw new ArgumentException($"Unknown option {name}");
            }
        }
        if (string.IsNullOrEmpty(options.ApiPassword))
        {
            throw new ArgumentException("The API password must not be empty");
        }
        // Same rule as the BasicAuthentication constructor, applied already while parsing: "ü"
        // (U+00FC) passes, "€" (U+20AC) does not.
        if (!BasicAuthentication.IsLatin1(options.ApiPassword))
        {
            throw new ArgumentException("The API password contains characters outside ISO-8859-1, which Basic authentication cannot carry exactly; choose one of Latin-1 characters only");
        }
        if (string.IsNullOrEmpty(options.UploadPassword))
        {
            throw new ArgumentException("The upload password must not be empty");
        }
        if (!BasicAuthentication.IsLatin1(options.UploadPassword))
        {
            throw new ArgumentException("The upload password contains characters outside ISO-8859-1, which Basic authentication cannot carry exactly; choose one of Latin-1 characters only");
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1e3" are refused, as are 0 and
    /// anything beyond the int range.
    /// </summary>
    private static int PositiveCount(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0
            ? count
            : throw new ArgumentException($"{name} needs a whole number above 0");

    /// <summary>
    /// Fractions are allowed, with a point in every locale: "1.5" gives 1.5 * 1024 * 1024 = 1572864
    /// bytes, while "1,5" is refused. The cast drops any part of a byte.
    /// </summary>
    private static long Megabytes(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var mb) && mb > 0
            ? (long)(mb * 1024 * 1024)
            : throw new ArgumentException($"{name} needs a positive number of megabytes");
}
