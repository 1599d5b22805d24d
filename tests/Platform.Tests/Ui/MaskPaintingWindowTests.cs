using System.Numerics;
using Platform.Host;
using Platform.Imaging;
using Platform.Tests.Host;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Drawing;
using SkiaSharp;

namespace Platform.Tests.Ui;

/// <summary>A mask in the real window: what its children paint, read back from a screenshot.</summary>
[Collection("Window")]
public sealed class MaskPaintingWindowTests : IDisposable
{
    private static readonly Color Ink = Color.FromBytes(20, 30, 60, 255);
    private const float Scale = 450f / 1080f;
    private readonly string folder = Directory.CreateTempSubdirectory("mask-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_mask_at_fractional_pixels_clips_every_kind_of_child_to_the_pixels_whose_centres_lie_inside_it()
    {
        using var window = DesktopWindow.Open(new WindowOptions { Width = 450, Height = 800, VSync = false, Msaa4x = false });
        using var painter = new RaylibUiPainter();
        using var ui = new UiHarness(450, 800);
        // 1080 reference units on 450 pixels: the mask's edges fall between pixels, as an info box's slider's
        // do; its left and top edges lie 0.9 into a pixel, whose centre is outside.
        const float left = 16.9f, top = 216.9f, right = 1040 * Scale, bottom = 800 - 400.6f * Scale;
        var mask = UiHarness.Box("Viewport", ui.Root, left / Scale, 400.6f, right / Scale - left / Scale, (800 - top) / Scale - 400.6f);
        UiHarness.Add<RectMask2D>(mask);
        var rows = new List<(string Kind, float Y)>();
        RectTransform Row(string kind, float y, float height = 100)
        {
            rows.Add((kind, y));
            return UiHarness.Box(kind, mask, -200, y, 1400, height);
        }
        UiHarness.Add<Image>(Row("image over the bottom edge", -60)).Color = Ink;
        var rounded = UiHarness.Add<Image>(Row("rounded image", 100));
        rounded.Color = Ink;
        rounded.CornerRadius = 30;
        UiHarness.Add<Image>(Row("picture", 220)).Sprite = Sprite.Create(new PixelTexture(PixelImage.Create(64, 8, 0x142848FF)));
        var filled = UiHarness.Add<Image>(Row("filled image", 340));
        filled.Color = Ink;
        filled.Type = ImageType.Filled;
        filled.FillAmount = 0.95f;
        UiHarness.Add<RawImage>(Row("raw image", 460)).Texture = new PixelTexture(PixelImage.Create(8, 8, 0x142848FF));
        var label = UiHarness.Add<Label>(Row("label", 580));
        label.Text = new string('M', 60);
        label.FontSize = 80;
        label.Color = Ink;
        label.WordWrap = false;
        var nested = UiFactory.CreateCanvas("Nested canvas", parent: mask.Transform);
        nested.RectTransform.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(-200, 700), new Vector2(1400, 100));
        rows.Add(("Nested canvas", 700));
        UiHarness.Add<Image>(UiHarness.Box("image in a nested canvas", nested.Transform, 0, 0, 1400, 100)).Color = Ink;
        // A slider's knob over the top edge, as in a scrolled settings list.
        var sliderRect = UiHarness.Box("slider", mask, 100, 940, 800, 40);
        rows.Add(("slider knob over the top edge", 900));
        var area = UiHarness.Box("Handle Slide Area", sliderRect, 0, 0, 800, 40);
        var knob = UiHarness.Box("Handle", area, 0, -30, 70, 100);
        var knobImage = UiHarness.Add<Image>(knob);
        knobImage.Color = Ink;
        knobImage.CornerRadius = 35;
        var slider = UiHarness.Add<Slider>(sliderRect);
        slider.HandleRect = knob;
        slider.TargetGraphic = knobImage;
        slider.Value = 0.5f;
        ui.Step();

        window.BeginFrame(Rendering.Color.White);
        UiRenderer.PaintScreen(painter);
        window.EndFrame();
        var path = Path.Combine(folder, "mask.png");
        window.SaveScreenshot(path);
        var picture = Picture.Load(path);

        // Multisampling may be on (the window library keeps it from a window opened before in this
        // process); it blends the pixel beside a clip's left and top edge half-way. So outside the
        // mask no pixel may be as dark as the children's ink.
        bool Inside(int x, int y) => x + 0.5f >= left && x + 0.5f < right && y + 0.5f >= top && y + 0.5f < bottom;
        var outside = new List<string>();
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                if (picture[x, y].Red < 80 && !Inside(x, y) && outside.Count < 5) outside.Add($"({x}, {y})");
        Assert.True(outside.Count == 0, "ink outside the mask at " + string.Join(", ", outside));
        // Each child shows inside, up to the mask's edge.
        foreach (var (kind, y) in rows)
        {
            int rowTop = Math.Max((int)MathF.Ceiling(top), (int)(800 - (400.6f + y + 100) * Scale) + 2);
            int rowBottom = Math.Min((int)bottom, (int)(800 - (400.6f + y) * Scale) - 2);
            var inside = new SKRectI((int)MathF.Ceiling(left), rowTop, (int)right, rowBottom);
            Assert.True(picture.InkCount(inside) > 30, $"the {kind} shows nothing inside the mask");
        }
        Assert.True(picture.IsInk(17, 300) && picture.IsInk(432, 300), "the image rows reach the mask's side edges");
    }
}
