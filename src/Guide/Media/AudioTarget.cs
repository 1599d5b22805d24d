namespace Guide.Media;

/// <summary>A model's audio panel.</summary>
public partial class AudioTarget : Behaviour
{
}
