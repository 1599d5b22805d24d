namespace Guide.App;

/// <summary>
/// The one object kept alive for the whole run. Its first creation resets the update prompt for
/// the run ("UpdateChecked" becomes "false"); copies in later scenes remove themselves.
/// </summary>
public class UpdateHelper : Behaviour
{
    private static readonly RuntimeLocal<UpdateHelper?> runInstance = new();
    public static UpdateHelper? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        Preferences.SetString("UpdateChecked", "false");
    }
}
