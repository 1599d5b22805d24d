namespace Guide;

/// <summary>The guide's name on the first screen.</summary>
public class SplashScreen : Behaviour
{
    public string title = "Ausstellungsführer";
    public string subtitle = "Exponate im Raum erleben – Größe, Maße und Geschichten";
}
