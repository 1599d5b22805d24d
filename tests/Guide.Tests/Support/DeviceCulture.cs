using System.Globalization;

namespace Guide.Tests;

/// <summary>The simulated device's language and number format for the test's thread, as --culture sets them; restored on dispose.</summary>
public sealed class DeviceCulture : IDisposable
{
    private readonly CultureInfo ui = CultureInfo.CurrentUICulture, format = CultureInfo.CurrentCulture;

    public DeviceCulture(string name)
    {
        var culture = Guide.App.Host.Deployment.CultureNamed(name);
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = ui;
        CultureInfo.CurrentCulture = format;
    }
}
