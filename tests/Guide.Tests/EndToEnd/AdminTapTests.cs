namespace Guide.Tests.EndToEnd;

/// <summary>A tap that only picks a model in the administrator's view leaves it where it stands.</summary>
public class AdminTapTests
{
    private const string Script = """
        wait-scene Menu 30
        tap WorldMapButton
        wait-scene ARKitWorldMap 10
        device 0 1.6 -3.6 0 30
        wait 0.5
        tap ContentScanButton
        wait-until ARKitController.trackingIsActive true 30
        wait 1

        """ + WorldMapAdmin.UnlockScript + """
        if MenuController.closed false tap ArrowTab
        wait 0.5
        report Objects/Globus
        tap Objects/Globus
        wait 0.3
        wait-log "Hit: Globus" 2
        report Objects/Globus
        """;

    [Fact]
    public async Task Tapping_a_placed_model_selects_it_without_moving_it()
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
        var result = run.Run(Script, headless: true, scene: "", timeoutSeconds: 120);
        Assert.True(result.ExitCode == 0, result.Report);
        var reports = WorldMapRunsTests.Reports(result.Stdout);
        Assert.Equal(2, reports.Count);
        // Under a still finger the hit test finds the pedestal's top, not the floor the globe stands on.
        Assert.Equal(reports[0].Room, reports[1].Room);
    }
}
