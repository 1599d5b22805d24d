using System.Collections.Concurrent;
using System.Numerics;
using SkiaSharp;

namespace Platform.Ui.Text;

/// <summary>
/// Measures and wraps text without a window (layout runs headless too). Drawing with
/// <see cref="FontLibrary"/> uses the same metrics, so sizes agree with what is drawn.
/// Safe to use from several threads.
/// </summary>
public sealed class TextMeasurer
{
    private static readonly Lazy<TextMeasurer> shared = new(() => new TextMeasurer(FontFiles.System));

    private readonly FontFiles files;
    private readonly SKTypeface?[] typefaces = new SKTypeface?[4];
    private readonly ConcurrentDictionary<(FontFace, int), FaceMetrics> metrics = new();
    private readonly object gate = new();

    public TextMeasurer(FontFiles files) => this.files = files;

    /// <summary>A measurer over the system's DejaVu Sans files.</summary>
    public static TextMeasurer Shared => shared.Value;

    public FontFiles Files => files;

    /// <summary>Width of the widest line and height of all lines ("\n" separated).</summary>
    public Vector2 MeasureText(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        var (width, height) = TextLayout.Measure(text, MetricsFor(style));
        return new Vector2(width, height);
    }

    /// <summary>Lines of the text wrapped to <paramref name="maxWidth"/> pixels.</summary>
    public IReadOnlyList<string> WrapText(string text, TextStyle style, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TextWrapper.Wrap(text, MetricsFor(style), maxWidth);
    }

    public int LineHeight(TextStyle style) => MetricsFor(style).LineHeight;

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public int Ascent(TextStyle style) => MetricsFor(style).Ascent;

    internal FaceMetrics MetricsFor(TextStyle style) => MetricsFor(style.Face, style.PixelSize);

    internal FaceMetrics MetricsFor(FontFace face, int pixelSize)
    {
        TextStyle.Validate(pixelSize);
        // Looked up for every run drawn: found without making the delegate that makes a new one.
        if (metrics.TryGetValue((face, pixelSize), out var known)) return known;
        return metrics.GetOrAdd((face, pixelSize), key =>
            new FaceMetrics(TypefaceOf(key.Item1), files.IsSlantSynthesised(key.Item1), key.Item1, key.Item2));
    }

    /// <summary>
    /// Reads the shared measurer's font files on a pool thread, so the first text measured does not
    /// wait for them. A missing or broken file is reported where text is first measured.
    /// </summary>
    public static Task LoadSharedFacesInBackground() => Task.Run(() =>
    {
        try
        {
            foreach (var face in Enum.GetValues<FontFace>()) Shared.TypefaceOf(face);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException) { }
    });

    private SKTypeface TypefaceOf(FontFace face)
    {
        lock (gate)
        {
            if (typefaces[(int)face] is { } loaded) return loaded;
            var path = files.PathOf(face);
            var typeface = SKTypeface.FromFile(path)
                ?? throw new InvalidDataException($"The font file {path} could not be read.");
            typefaces[(int)face] = typeface;
            return typeface;
        }
    }
}
