namespace Guide.Media;

/// <summary>A model's video panel.</summary>
public partial class VideoTarget : Behaviour
{
}
