namespace Guide.Content;

/// <summary>What the info points ask of the video and audio players.</summary>
internal static class InfoMediaPlayers
{
    /// <summary>A video or an audio clip is starting; taps on info buttons wait for it.</summary>
    public static bool IsStarting() => false;

    /// <summary>Stops the video and the audio player.</summary>
    public static void StopAll()
    {
    }
}
