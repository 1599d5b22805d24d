namespace ContentHost;

/// <summary>A visitor's request to be sent the printed marker.</summary>
public sealed record MarkerMail(string To, string Language, string Marker, string Subject, string Body, DateTimeOffset RequestedAt)
{
    public const string MarkerName = "ZAV-Marker";

    /// <summary>The mail for an address and a language code ("DE" or "EN").</summary>
    public static MarkerMail Create(string to, string language, DateTimeOffset now) => language == "DE"
        ? new MarkerMail(to, language, MarkerName, "Ihr Marker für die Ausstellung",
            "Guten Tag,\n\nim Anhang finden Sie den Marker für den Marker-Modus der Ausstellungs-App. "
            + "Drucken Sie ihn aus und halten Sie die Kamera Ihres Geräts darauf.\n\nViel Freude beim Entdecken!\n", now)
        : new MarkerMail(to, language, MarkerName, "Your marker for the exhibition",
            "Hello,\n\nattached is the marker for the marker mode of the exhibition app. "
            + "Print it and point your device's camera at it.\n\nEnjoy exploring!\n", now);
}

/// <summary>Delivers marker mails.</summary>
public interface IMarkerMailer
{
    /// <summary>Where the mails go, for the log.</summary>
    string Description { get; }

    Task SendAsync(MarkerMail mail, CancellationToken cancel);
}
