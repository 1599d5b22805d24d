using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Host;

/// <summary>Routes Raylib's own warnings and errors into the debug log and keeps the first few since the last look, which name the cause.</summary>
internal static unsafe class RaylibTrace
{
    private const int Kept = 6;
    private static readonly Queue<string> recent = new();
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        installed = true;
    }

    /// <summary>Messages since the last call, oldest first.</summary>
    public static string[] TakeRecent()
    {
        lock (recent)
        {
            var messages = recent.ToArray();
            recent.Clear();
            return messages;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = "Raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            lock (recent)
            {
                if (recent.Count < Kept) recent.Enqueue(text);
            }
            if (level >= (int)TraceLogLevel.Error) Log.Error(text); else Log.Warning(text);
        }
        catch
        {
            // An exception must not unwind into native code.
        }
    }
}
