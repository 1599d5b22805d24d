using System.Runtime.CompilerServices;
using Platform.World;

namespace Platform.Tests.World;

internal static class WorldAssets
{
    // Other tests point the assets folder at temporary folders; the shaders are always found beside the tests.
    [ModuleInitializer]
    internal static void FindShadersBesideTheTests()
        => Shader.AddSearchFolder(Path.Combine(AppContext.BaseDirectory, "assets", "shaders"));
}
