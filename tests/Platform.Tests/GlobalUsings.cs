// The platform's one colour type, also where Raylib-cs or System.Drawing bring their own.
global using Platform.Rendering;
global using Color = Platform.Rendering.Color;
