/*
 * Checks how a JSON device profile is read, refused and put to use. The refusal tests start the
 * guide as a separate process with --device and read its exit code and error stream. Another test
 * calls DeviceProfileFile.Load directly, compares the resulting values and then applies them to
 * the current world. The last one runs a script in the home scene to show that a profile given on
 * the command line reaches the device checks.
 */
using Guide.App.Host;
using Platform.Ar.Kit;
using Platform.Ar;
using Platform.Input;

namespace Guide.Tests.App;

/// <summary>The device profile of --device: its fields, and files that cannot be used.</summary>
public class DeviceProfileFileTests
{
    /// <summary>
    /// The rows cover an unreadable file, broken JSON, a wrong root, an unknown field name and bad
    /// values. The two large densities fail for different reasons: 1e39 exceeds the largest float,
    /// about 3.4e38, and is refused as not a positive number, while 1e38 fits a float but is above
    /// the limit of 3000.
    /// </summary>
    [Theory]
    [InlineData("missing", null, "could not be used")]
    [InlineData("not JSON", "{\"platform\": \"Android\",", "not JSON")]
    [InlineData("not an object", "[1, 2]", "not a JSON object")]
    [InlineData("unknown field", "{\"platfrom\": \"Android\"}", "'platfrom'")]
    [InlineData("unknown platform", "{\"platform\": \"Windows Phone\"}", "'platform'")]
    [InlineData("API level as text", "{\"platform\": \"Android\", \"apiLevel\": \"26\"}", "'apiLevel'")]
    [InlineData("API level zero", "{\"platform\": \"Android\", \"apiLevel\": 0}", "'apiLevel'")]
    [InlineData("unknown availability", "{\"availability\": 204}", "'availability'")]
    [InlineData("unknown install result", "{\"installResult\": 2}", "'installResult'")]
    [InlineData("tracking as text", "{\"positionalTracking\": \"yes\"}", "'positionalTracking'")]
    [InlineData("unknown language", "{\"language\": \"xx-NOPE\"}", "'language'")]
    [InlineData("negative density", "{\"dpi\": -3}", "'dpi'")]
    [InlineData("density beyond floats", "{\"dpi\": 1e39}", "field 'dpi' must be a positive number")]
    [InlineData("density of no screen", "{\"dpi\": 1e38}", "field 'dpi' must be at most 3000 dots per inch")]
    [InlineData("empty language", "{\"language\": \"\"}", "field 'language' '' is not a culture name")]
    public void A_profile_that_cannot_be_used_ends_the_run_with_exit_code_2_naming_the_file_and_the_field(string what, string? content, string named)
    {
        var dir = Directory.CreateTempSubdirectory("guide-device-").FullName;
        try
        {
            var file = Path.Combine(dir, "device.json");
            // The row with null content writes no file, so --device names a path that does not
            // exist.
            if (content != null) File.WriteAllText(file, content);
            // Data and settings go into the temporary folder too, so the run leaves nothing
            // elsewhere. The --quit-after option ends a run that accepts the profile, which then
            // fails on its exit code instead of hanging.
            var run = GuideProcess.Run(new[] { "--headless", "--data-dir", dir + "/data", "--config-dir", dir + "/config", "--device", file, "--quit-after", "5" });
            Assert.True(run.ExitCode == 2, $"{what}: exit code {run.ExitCode}, {run.Stderr}");
            Assert.Contains(file, run.Stderr);
            Assert.Contains(named, run.Stderr);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_profile_with_several_bad_fields_names_every_one_of_them_and_ends_the_run_with_exit_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("guide-device-").FullName;
        try
        {
            var file = Path.Combine(dir, "device.json");
            // Four of the five fields are bad; availability 203 is valid and must not turn up in
            // the message.
            File.WriteAllText(file, """
                {"platform": "Windows Phone", "apiLevel": "26", "availability": 203, "dpi": -3, "colour": "red"}
                """);
            var run = GuideProcess.Run(new[] { "--headless", "--data-dir", dir + "/data", "--config-dir", dir + "/config", "--device", file, "--quit-after", "5" });
            Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}, {run.Stderr}");
            // Comparing the whole sentence fixes the order and the separators as well: reading
            // goes on after the first bad field, and the unknown field comes last.
            Assert.Contains($"The device profile {file} could not be used: "
                + "field 'platform' 'Windows Phone' is not a platform (iOS or Android); field 'apiLevel' must be a whole number; "
                + "field 'dpi' must be a positive number; field 'colour' is not a field of a device profile", run.Stderr);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_profile_names_the_device_its_density_and_language_and_leaves_out_what_it_does_not_name()
    {
        using var world = new GuideWorld();
        var file = Path.Combine(world.Root, "device.json");
        File.WriteAllText(file, """
            {"platform": "Android", "apiLevel": 22, "availability": 202, "installResult": 203,
             "positionalTracking": false, "language": "en-US", "dpi": 401}
            """);
        var d = DeviceProfileFile.Load(file);
        // The numbers in the file become enum values: 202 is read as SupportedApkTooOld, and 203,
        // in the install field, as ErrorUserDeclined.
        Assert.Equal((DevicePlatform.Android, 22, ArAvailability.SupportedApkTooOld, ArInstallResult.ErrorUserDeclined, false),
            (d.Profile.Platform, d.Profile.AndroidApiLevel, d.Profile.Availability, d.Profile.InstallResult, d.Profile.PositionalTracking));
        Assert.Equal("en-US", d.Language);
        // With --culture given, the profile's language is not applied; its density is.
        d.Apply(new GuideOptions { Culture = "de-DE" });
        Assert.Equal(401f, DeviceScreen.Current.Dpi);
        // Apply installs the loaded object itself as the current profile, not a copy, and
        // ArSettings.IsAndroid follows from it.
        Assert.Same(d.Profile, DeviceProfile.Current);
        Assert.True(Guide.Ar.ArSettings.IsAndroid);

        // The same path is written again, so each Load has to read the file afresh.
        File.WriteAllText(file, "{\"platform\": \"Android\"}");
        var plain = DeviceProfileFile.Load(file);
        Assert.Equal(DeviceProfileFile.DefaultAndroidApiLevel, plain.Profile.AndroidApiLevel);
        Assert.Equal((ArAvailability.SupportedInstalled, true), (plain.Profile.Availability, plain.Profile.PositionalTracking));
        // Language and density have no default: null records that the profile did not name them,
        // unlike the API level, availability and tracking above.
        Assert.Null(plain.Language);
        Assert.Null(plain.Dpi);

        // A level of 30 on an iPhone is neither refused nor kept; it loads as 0.
        File.WriteAllText(file, "{\"platform\": \"iOS\", \"apiLevel\": 30}");
        Assert.Equal(0, DeviceProfileFile.Load(file).Profile.AndroidApiLevel); // an iPhone has no Android API level
    }

    [Fact]
    public void The_profile_given_with_device_decides_what_the_home_scene_offers()
    {
        using var run = new GuideRun();
        var file = Path.Combine(run.Root, "device.json");
        // API level 26 is above the ground plane's minimum of 23, so the hidden button must come
        // from availability 100, which also brings no install offer.
        File.WriteAllText(file, "{\"platform\": \"Android\", \"apiLevel\": 26, \"availability\": 100}");
        var result = run.Run("""
            wait 0.3
            expect GroundPlaneButton false
            expect ImageTargetButton true
            expect InstallARCoreInfoBox false
            """, scene: "VuforiaHome", extra: ["--device", file]);
        // The expectations are evaluated inside the run, and the test learns of a failed one
        // through the exit code.
        Assert.True(result.ExitCode == 0, result.Stderr + result.Stdout);
    }
}
