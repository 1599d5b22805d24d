global using System.Collections;
global using System.Numerics;
global using Platform.Logging;
global using Platform.Rendering;
global using Platform.Scenes;
global using Platform.Storage;
global using Platform.Tasks;
global using Platform.Timing;
