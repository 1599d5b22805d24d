using Platform.Net;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Drawing;

namespace Guide.App;

public partial class ToolsHandler
{
    /// <summary>An on-demand picture download runs; another request is refused meanwhile.</summary>
    public bool isDownloading;
    /// <summary>A page scroll runs; every other scroll request and every slider step is refused meanwhile.</summary>
    public bool isScrolling;
    /// <summary>The content of the grid scroll view that the one-argument page scrolls move.</summary>
    public GameObject? ScrollViewHolder;

    /// <summary>
    /// Puts the picture of a file (or, with isURL, of the stored copy of a URL, fetched on demand
    /// when download is set) into img; true when the picture is portrait. A file that is missing or
    /// does not decode leaves img as it is.
    /// </summary>
    public bool LoadTextureIntoSpriteImage(Image img, string texturePath, bool isURL, bool download)
    {
        if (isURL)
        {
            var local = Storage.DataPath + "/" + getFullNameFromURL(texturePath);
            if (File.Exists(local)) LoadFileIntoImage(img, local);
            else if (download && !isDownloading)
            {
                isDownloading = true;
                StartTask(DownloadImageCoroutine(img, texturePath));
            }
            return false;
        }
        return LoadFileIntoImage(img, texturePath);
    }

    /// <summary>Puts an already decoded picture into img, drawn in its own colours (not in the tint of the empty place).</summary>
    public void LoadTextureIntoSpriteImage(Image? img, IUiTexture? tex)
    {
        if (img == null || tex == null)
        {
            Log.Info("LoadTextureIntoSpriteImage null");
            return;
        }
        img.Sprite = Sprite.Create(tex, 100f);
        img.Color = Color.White;
        img.PreserveAspect = true;
        ReleaseUnusedAssets();
    }

    private bool LoadFileIntoImage(Image img, string path)
    {
        if (!File.Exists(path))
        {
            Log.Info("Path not found: " + path);
            return false;
        }
        Log.Info("Loading Texture...");
        var texture = LoadTexture(path);
        if (texture == null)
        {
            Log.Warning("The picture " + path + " could not be decoded; the image is left as it was.");
            return false;
        }
        LoadTextureIntoSpriteImage(img, texture);
        return texture.Width < texture.Height;
    }

    /// <summary>Fetches a picture, stores it under its file name in the data folder (only once it is complete) and shows it.</summary>
    public IEnumerator DownloadImageCoroutine(Image img, string url)
    {
        var localPath = Storage.DataPath + "/" + getFullNameFromURL(url);
        using var request = WebRequest.Get(url);
        var operation = request.Send();
        float timer = 20f;
        while (!operation.IsDone && timer > 0f)
        {
            timer -= Time.DeltaTime;
            yield return null;
        }
        bool stored = false;
        if (operation.IsDone && !request.IsNetworkError && !request.IsHttpError)
        {
            try
            {
                AtomicFile.WriteAllBytes(localPath, request.Data);
                stored = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not store " + localPath + ": " + ex.Message);
            }
        }
        if (stored)
        {
            Log.Info("Downloaded file to " + localPath);
            LoadFileIntoImage(img, localPath);
        }
        else
        {
            if (!operation.IsDone) request.Abort();
            Log.Info("Failed downloadFile");
        }
        isDownloading = false;
    }

    /// <summary>The decoded picture of a JPEG or PNG file; none when the file is missing or is no picture.</summary>
    public static PixelTexture? LoadTexture(string FilePath) => PixelTexture.FromFile(FilePath, mipmaps: true);

    /// <summary>A sprite of the file's picture (pivot at its bottom-left corner); none without a picture.</summary>
    public static Sprite? LoadNewSprite(string FilePath, float PixelsPerUnit = 100f)
    {
        var texture = LoadTexture(FilePath);
        return texture == null ? null : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, PixelsPerUnit);
    }

    /// <summary>Sizes and moves the image so that it covers the frame, overflowing in one direction with the named corner's edges flush.</summary>
    public static void fitImage(Image imageRectTransform, RectTransform parentRectTransform, string corner)
    {
        var sprite = imageRectTransform.Sprite;
        if (sprite == null) return;
        var frame = parentRectTransform.Rect.Size;
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        Vector2 size, position;
        if (w / h < frame.X / frame.Y)
        {
            size = new Vector2(frame.X, frame.X * h / w);
            float f = corner switch { "TopLeft" or "TopRight" => -0.5f, "BottomLeft" or "BottomRight" => 0.5f, _ => 0f };
            position = new Vector2(0, (size.Y - frame.Y) * f);
        }
        else
        {
            size = new Vector2(frame.Y * w / h, frame.Y);
            float f = corner switch { "TopRight" or "BottomRight" => -0.5f, "TopLeft" or "BottomLeft" => 0.5f, _ => 0f };
            position = new Vector2((size.X - frame.X) * f, 0);
        }
        var rect = imageRectTransform.RectTransform;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    public bool isScrollViewScrolling() => isScrolling;

    public void scrollLeft(ScrollRect scrollRect) => scrollLeft(scrollRect, 2, 3, ScrollViewHolder);

    public void scrollRight(ScrollRect scrollRect) => scrollRight(scrollRect, 2, 3, ScrollViewHolder);

    public void scrollLeft(ScrollRect scrollRect, int rows, int visibleColumns, GameObject? ScrollViewHolder)
    {
        if (isScrolling) return;
        isScrolling = true;
        scroll(scrollRect, true, true, rows, visibleColumns, ScrollViewHolder);
    }

    public void scrollRight(ScrollRect scrollRect, int rows, int visibleColumns, GameObject? ScrollViewHolder)
    {
        if (isScrolling) return;
        isScrolling = true;
        scroll(scrollRect, true, false, rows, visibleColumns, ScrollViewHolder);
    }

    /// <summary>Starts one page step of a grid of the holder's children; clears the guard when there is nothing to move.</summary>
    public void scroll(ScrollRect scrollRect, bool scrollHorizontal, bool scrollLeft, int rows, int visibleColumns, GameObject? ScrollViewHolder)
    {
        if (rows < 1 || ScrollViewHolder == null)
        {
            isScrolling = false;
            return;
        }
        int columns = (ScrollViewHolder.Transform.ChildCount + rows - 1) / rows;
        if (columns - visibleColumns <= 0)
        {
            isScrolling = false;
            return;
        }
        float step = 1f / (columns - visibleColumns);
        if (scrollLeft) step = -step;
        StartTask(scrollCoroutine(scrollRect, scrollHorizontal, step, 0.5f));
    }

    /// <summary>
    /// Moves the view to the next snap point (whole multiples of the step): horizontally in one
    /// second, slowing down towards the target; vertically at one step per time seconds.
    /// </summary>
    public IEnumerator scrollCoroutine(ScrollRect scrollRect, bool scrollHorizontal, float increaseValue, float time)
    {
        if (time > 0f)
        {
            if (scrollHorizontal)
            {
                float target = SnapTarget(scrollRect.HorizontalNormalizedPosition, increaseValue);
                const float moveTime = 1f;
                float remaining = moveTime, t = 0f;
                // A view put away mid-step ends on its target at once, so it is at rest when it is shown again.
                while (remaining > 0f && scrollRect.IsActiveAndEnabled)
                {
                    float p = scrollRect.HorizontalNormalizedPosition;
                    scrollRect.HorizontalNormalizedPosition = p + (target - p) * t;
                    t = 1f - MathF.Pow(remaining / moveTime, 0.2f);
                    remaining = MathF.Max(0f, remaining - Time.SmoothDeltaTime);
                    yield return WaitForEndOfFrame.Instance;
                }
                scrollRect.HorizontalNormalizedPosition = target;
            }
            else
            {
                float target = SnapTarget(scrollRect.VerticalNormalizedPosition, increaseValue);
                while (true)
                {
                    float p = scrollRect.VerticalNormalizedPosition;
                    float c = Time.DeltaTime * MathF.Abs(increaseValue) / time;
                    if (increaseValue > 0f && target > p + c) scrollRect.VerticalNormalizedPosition = p + c;
                    else if (increaseValue <= 0f && target < p - c) scrollRect.VerticalNormalizedPosition = p - c;
                    else
                    {
                        scrollRect.VerticalNormalizedPosition = target;
                        break;
                    }
                    yield return null;
                }
            }
        }
        isScrolling = false;
    }

    /// <summary>The snap point one step on from the one nearest to the position (a half goes to the even one), within 0 to 1.</summary>
    public static float SnapTarget(float position, float increaseValue)
    {
        float n = MathF.Round(position / increaseValue, MidpointRounding.ToEven);
        return Math.Clamp((n + 1) * increaseValue, 0f, 1f);
    }

    /// <summary>Puts the scroll view at its top edge and right end.</summary>
    public void resetScrollRect(ScrollRect scrollView)
    {
        scrollView.HorizontalNormalizedPosition = 1f;
        scrollView.VerticalNormalizedPosition = 1f;
    }
}
