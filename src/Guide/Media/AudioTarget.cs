using Platform.Ui;

namespace Guide.Media;

/// <summary>A model's audio panel: the stored file it plays and the title it shows.</summary>
public partial class AudioTarget : Behaviour
{
    /// <summary>Name of the audio file in the data folder.</summary>
    public string fileName = "";
    public Label? title;
}
