using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs window opened as the guide opens its own (size, flags), one frame drawn with a
// line of text, then closed. The line on standard output follows the first frame's presentation,
// the same end point as the guide's "First frame shown" log line.
int width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 450;
int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 800;
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "Ausstellungsführer");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 22, 30, 255));
Raylib.DrawText("Ausstellungsfuehrer", 40, 160, 40, Color.White);
Raylib.EndDrawing();
Console.WriteLine("First frame shown.");
Raylib.CloseWindow();
return 0;
