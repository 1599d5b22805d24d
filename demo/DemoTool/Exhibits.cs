/*
 * Holds the demo exhibition as plain data: five exhibits, one film and the menu's info box, built
 * once when the static class is initialised. CatalogueWriter walks All and then Menu and turns the
 * blocks and media into JSON, while each Picture also carries the drawing method and pixel size
 * from which its image file can be made. File names link the two sides, since the same name
 * appears in the catalogue URL and is looked up in the media folder for its size. The flags
 * HasCaption and HasTitle exist because a null text and an absent one are different cases in the
 * catalogue.
 */
namespace DemoTool;

/// <summary>A picture of an image slider: file name, caption (null writes JSON null), how it is drawn.</summary>
internal sealed record Picture(string File, string? Caption, bool HasCaption, int Width, int Height, Action<Sketch> Draw);

/// <summary>A spoken audio guide or the film of an exhibit.</summary>
internal sealed record Spoken(string File, string? Title, bool HasTitle, string Text);

/// <summary>One exhibit of the demo: catalogue content and where it stands in the room.</summary>
internal sealed record Exhibit(
    string Id,
    string Title,
    IReadOnlyList<Block> Blocks,
    Spoken? Audio,
    Spoken? Video,
    (double X, double Y, double Z) Position,
    double Yaw,
    double InfoButtonsHeight);

/// <summary>A block of an info box: a title, a text or an image slider.</summary>
internal abstract record Block;
/// <summary>
/// Written as an element with only a "title" key. Block has no members of its own, so
/// CatalogueWriter tells the kinds apart by their type. A box may hold several titles; each is its
/// own element, and the list order is what places it above its text.
/// </summary>
internal sealed record TitleBlock(string Text) : Block;
/// <summary>
/// Written as an element with only a "text" key. The long texts below are joined from pieces with
/// +, so each piece but the last has to end in a blank, or two words would run together.
/// </summary>
internal sealed record TextBlock(string Text) : Block;
/// <summary>
/// Written as an "image" array with one object per picture, in list order; a single picture still
/// gives an array, as for the lantern, and an empty list an empty one. Only file, caption and size
/// on disk reach the catalogue, not the pixel size or the drawing method.
/// </summary>
internal sealed record SliderBlock(IReadOnlyList<Picture> Pictures) : Block;

/// <summary>The content of the demo exhibition.</summary>
internal static class Exhibits
{
    /// <summary>Number of the menu's catalogue object ("VR-" + number).</summary>
    public const int MenuNumber = 12;

    /// <summary>
    /// Must stay above All: static initialisers run in textual order, and All reads this field for
    /// the globe, so below it the globe would get null and lose its video without an error. The
    /// text is meant for speech and does not enter the catalogue. Its length sets the film's
    /// length, as Film.Make counts frames from the spoken sound: 10.1 s of speech plus 0.8 s of
    /// tail at 15 fps is 163.5, rounded up to 164 frames.
    /// </summary>
    public static readonly Spoken Film = new("globus-film.mp4", "Film: Ein Globus dreht sich", true,
        "Ein Globus dreht sich langsam um seine Achse. Kontinente und Meere ziehen vorüber, "
        + "so wie die Erde sich in vierundzwanzig Stunden einmal um sich selbst dreht.");

    /// <summary>
    /// List order is the order in the catalogue. The entries deliberately differ, so that they
    /// cover the cases of the format: bueste-2.png and bueste-audio.mp3 have a null title with the
    /// flag set and give "title": null; globus-2.jpg and obelisk-audio.mp3 have the flag cleared
    /// and give no title key, even though the picture has a caption here. "Audio Guide 1.mp3" puts
    /// blanks into a URL, and only the globe has a video. Image extensions matter too, since
    /// Pictures.Save encodes .png as PNG and anything else as JPEG. The menu text speaks of five
    /// exhibits, so adding or removing one means changing it as well.
    /// </summary>
    public static IReadOnlyList<Exhibit> All { get; } =
    [
        new("Amphora", "Amphora aus Attika",
        [
            new TitleBlock("Ein Gefäß für Öl und Wein"),
            new TextBlock("Diese Amphora wurde um 520 v. Chr. in Athen getöpfert. Die schwarzfigurige Malerei zeigt "
                + "einen Wagenlenker mit seinem Gespann. Solche Gefäße dienten zum Transport von Olivenöl und Wein "
                + "und wurden als Preise bei den Panathenäischen Spielen vergeben."),
            new SliderBlock(
            [
                new("amphora-1.jpg", "Die Amphora im Ausstellungsraum", true, 1600, 1000, Pictures.AmphoraRoom),
                new("amphora-2.png", "Detail der schwarzfigurigen Malerei", true, 640, 900, Pictures.AmphoraDetail),
            ]),
            new TitleBlock("Herstellung"),
            new TextBlock("Der Ton wurde auf der Töpferscheibe in mehreren Teilen gedreht und anschließend zusammengesetzt. "
                + "Die Figuren malte man mit einem eisenhaltigen Schlicker, der beim Brennen schwarz wurde – "
                + "eine Technik, die große Erfahrung und Geduld erforderte."),
        ],
        new("Audio Guide 1.mp3", "Hörführung: Die Amphora", true,
            "Willkommen bei der Amphora aus Attika. Sie ist etwa zweieinhalbtausend Jahre alt. "
            + "Schauen Sie sich die schwarzen Figuren genau an: Ein Wagenlenker treibt seine Pferde an. "
            + "Solche Gefäße waren begehrte Preise für die Sieger großer Wettkämpfe."),
        null, (-3.0, 0.0, -2.5), 30.0, 1.2),

        new("Bueste", "Büste eines Gelehrten",
        [
            new TitleBlock("Ein Porträt in Marmor"),
            new TextBlock("Die Büste zeigt einen Gelehrten mit Vollbart und gefurchter Stirn. Sie ist eine römische Kopie "
                + "nach einem griechischen Vorbild und stammt aus dem 2. Jahrhundert n. Chr. Der Name des Dargestellten "
                + "ist nicht überliefert; Fachleute vermuten einen Philosophen."),
            new SliderBlock(
            [
                new("bueste-1.jpg", "Vorderansicht der Büste", true, 720, 960, Pictures.BustFront),
                new("bueste-2.png", null, true, 960, 600, Pictures.BustProfile),
            ]),
        ],
        new("bueste-audio.mp3", null, true,
            "Diese Büste aus weißem Marmor zeigt einen nachdenklichen Gelehrten. "
            + "Achten Sie auf die fein gearbeiteten Locken des Bartes und die gerunzelte Stirn."),
        null, (2.5, 0.0, -2.5), -20.0, 2.0),

        new("Globus", "Globus des Kartografen",
        [
            new TitleBlock("Die Welt im Maßstab"),
            new TextBlock("Dieser Erdglobus entstand 1792 in Nürnberg. Er zeigt die Welt, wie sie die Kartografen "
                + "seiner Zeit kannten: Australien ist nur an den Küsten vermessen, das Innere Afrikas ist weiß geblieben."),
            new SliderBlock(
            [
                new("globus-1.png", "Der Globus auf seinem Gestell", true, 1000, 700, Pictures.GlobeStand),
                new("globus-2.jpg", "Ausschnitt der Weltkarte", false, 1200, 800, Pictures.WorldMap),
            ]),
            new TextBlock("Die Kugel ist aus Pappmaché gefertigt und mit gedruckten Kartensegmenten beklebt, "
                + "den sogenannten Globussegmenten. Ein Messingring trägt die Gradeinteilung."),
        ],
        new("globus-audio.mp3", "Hörführung: Der Globus", true,
            "Drehen Sie in Gedanken diesen Globus. Vor über zweihundert Jahren zeigte er die Welt, "
            + "wie man sie damals kannte. Viele weiße Flächen warteten noch auf ihre Entdeckung."),
        Film, (0.0, 0.0, 0.0), 0.0, 1.5),

        new("Laterne", "Laterne eines Nachtwächters",
        [
            new TitleBlock("Licht in dunklen Gassen"),
            new TextBlock("Mit dieser Laterne ging der Nachtwächter durch die Straßen der Stadt. Er rief die Stunden aus, "
                + "achtete auf Feuer und verschlossene Türen. Das Gehäuse aus Eisenblech schützte die Kerze vor Wind und Regen."),
            new SliderBlock(
            [
                new("laterne-1.jpg", "Die Laterne mit brennender Kerze", true, 600, 900, Pictures.Lantern),
            ]),
        ],
        new("laterne-audio.mp3", "Hörführung: Die Laterne", true,
            "Hören Sie genau hin: Früher rief der Nachtwächter jede Stunde aus. "
            + "Seine Laterne war sein wichtigstes Werkzeug, denn Straßenbeleuchtung gab es noch nicht."),
        null, (-3.5, 0.0, 2.0), 90.0, 0.9),

        new("Obelisk", "Obelisk aus Assuan",
        [
            new TitleBlock("Ein Stein für die Sonne"),
            new TextBlock("Das Modell zeigt einen Obelisken aus rotem Granit, wie er vor den Tempeln Ägyptens stand. "
                + "Die Hieroglyphen auf seinen vier Seiten rühmen den Pharao. Die Spitze war einst mit Gold überzogen "
                + "und fing die ersten Strahlen der Morgensonne."),
            new SliderBlock(
            [
                new("obelisk-1.png", "Der Obelisk vor dem Tempel", true, 500, 1000, Pictures.ObeliskPortrait),
                new("obelisk-2.jpg", "Der Obelisk bei Sonnenuntergang", true, 1280, 720, Pictures.ObeliskSunset),
            ]),
        ],
        new("obelisk-audio.mp3", null, false,
            "Stellen Sie sich vor, wie dieser Obelisk aus einem einzigen Granitblock geschlagen wurde. "
            + "Hunderte Arbeiter zogen ihn auf Schlitten zum Nil und verschifften ihn flussabwärts."),
        null, (3.0, 0.0, 2.5), 180.0, 2.7),
    ];

    /// <summary>The menu's info box (catalogue object "VR-12").</summary>
    public static IReadOnlyList<Block> Menu { get; } =
    [
        new TitleBlock("Willkommen in der Ausstellung"),
        new TextBlock("Entdecken Sie fünf Exponate in erweiterter Realität. Halten Sie Ihr Gerät in den Raum, "
            + "tippen Sie auf die Info-Punkte über den Modellen und hören Sie sich die Hörführungen an. "
            + "Größere Inhalte werden einmal heruntergeladen und stehen danach auch ohne Internet zur Verfügung."),
        new SliderBlock(
        [
            new("vr12-halle.jpg", "Der Ausstellungsraum", true, 1400, 800, Pictures.Hall),
            new("vr12-plan.png", "Lageplan der Exponate", true, 800, 1000, Pictures.FloorPlan),
        ]),
        new TitleBlock("Hinweise"),
        new TextBlock("Bitte achten Sie beim Gehen auf andere Besucherinnen und Besucher. "
            + "Für den Marker-Modus können Sie sich den Marker per E-Mail schicken lassen und ausdrucken."),
    ];
}
