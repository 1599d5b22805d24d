using System.Globalization;
using SkiaSharp;

namespace DemoTool;

/// <summary>The short film of the globe: frames drawn here, speech by espeak-ng, encoded by ffmpeg as H.264/AAC.</summary>
internal static class Film
{
    private const int Width = 480;
    private const int Height = 270;
    private const int FramesPerSecond = 15;
    // The picture runs on for a moment after the last word.
    private const double TailSeconds = 0.8;

    public static void Make(string mp4Path, string text, string workDir)
    {
        var speech = Path.Combine(workDir, "film.wav");
        ExternalTools.Speak(text, speech);
        var frameCount = (int)Math.Ceiling((ExternalTools.DurationSeconds(speech) + TailSeconds) * FramesPerSecond);
        var frames = Path.Combine(workDir, "frames");
        Directory.CreateDirectory(frames);
        for (var i = 0; i < frameCount; i++)
        {
            // One full turn every six seconds.
            Pictures.SavePng(Path.Combine(frames, $"f{i:D4}.png"), Width, Height,
                s => DrawFrame(s, i / (float)(FramesPerSecond * 6)));
        }
        ExternalTools.Run("ffmpeg", "-y", "-loglevel", "error",
            "-framerate", FramesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", Path.Combine(frames, "f%04d.png"),
            "-i", speech,
            "-c:v", "libx264", "-preset", "slow", "-crf", "30", "-pix_fmt", "yuv420p",
            "-c:a", "aac", "-b:a", "48k", "-ac", "1", "-ar", "22050",
            "-af", "apad", "-shortest", "-movflags", "+faststart", mp4Path);
    }

    private static void DrawFrame(Sketch s, float turn)
    {
        s.VerticalGradient(new SKColor(0x0B, 0x10, 0x2A), new SKColor(0x1C, 0x2B, 0x55));
        Pictures.DrawGlobe(s, s.Width / 2f, s.Height / 2f - 10, 100, turn);
        s.Caption("Ein Globus dreht sich");
    }
}
