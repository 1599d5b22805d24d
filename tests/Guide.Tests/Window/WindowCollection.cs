namespace Guide.Tests.Window;

/// <summary>
/// Tests that open the guide's window. Each runs the program in a child process on the shared
/// virtual screen; they run one after another so software GL has the machine to itself.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
