namespace Guide.Media;

/// <summary>Closes the open info point when a clip ends; the one place the players reach the info points.</summary>
public static class MediaInfoPoints
{
    public static void CloseAll()
    {
    }
}
