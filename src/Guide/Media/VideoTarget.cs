using Platform.Ui;

namespace Guide.Media;

/// <summary>Where a video target's film comes from.</summary>
public enum VideoType
{
    URL = 0,
    VideoClip = 1,
}

/// <summary>A model's video panel: where its film comes from and the title it shows.</summary>
public partial class VideoTarget : Behaviour
{
    public VideoType videoType = VideoType.URL;
    /// <summary>A file in the data folder or a remote address.</summary>
    public string videoURL = "";
    public Label? title;
}
