using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

// A raylib window (540x960 unless --size says otherwise) that does nothing but keep its frame loop at 60 per second:
//   present  clear and present every frame (what a naive game loop costs)
//   poll     draw one frame, then only poll input each frame (the floor of an idle game)
//   click    like poll, and each click (its release) turns the window's colour, so the time from a
//            click to a changed picture can be read from outside
// It logs "window created" and "first frame" with a wall-clock stamp, as the game does.
// Options: --mode present|poll|click, --size WxH, --seconds N (quit after N seconds; default runs until closed).
// LP_NUM_THREADS and friends are taken from the environment as they are.
string mode = "present";
double seconds = double.PositiveInfinity;
int width = 540, height = 960;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--mode" when i + 1 < args.Length: mode = args[++i]; break;
        case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
                && int.TryParse(w, out width) && int.TryParse(h, out height) && width > 0 && height > 0:
            i++;
            break;
        case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: BareWindow [--mode present|poll|click] [--size WxH] [--seconds N]");
            return 2;
    }
}
if (mode is not ("present" or "poll" or "click"))
{
    Console.Error.WriteLine($"BareWindow: unknown mode {mode}");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "BareWindow");
Raylib.SetExitKey(KeyboardKey.Null);
Console.WriteLine($"window created (clock {Stamp()})");
Console.WriteLine($"BareWindow: {mode}, renderer {Renderer()}");

const double Period = 1.0 / 60.0;
var clock = Stopwatch.StartNew();
double deadline = Period;
bool drawn = false, turned = false;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    if (mode == "present" || !drawn)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(turned ? new Color(44, 18, 74, 255) : new Color(18, 74, 44, 255));
        Raylib.DrawRectangle(20, 20, 200, 120, Color.White);
        Raylib.EndDrawing(); // presents and polls
        if (!drawn) Console.WriteLine($"first frame (clock {Stamp()})");
        drawn = true;
    }
    else
    {
        Raylib.PollInputEvents();
        if (mode == "click" && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            turned = !turned;
            drawn = false;
        }
    }
    // Sleep to the next frame's deadline; after a stall start again from now.
    double now = clock.Elapsed.TotalSeconds;
    if (now - deadline > 2 * Period) deadline = now;
    double wait = deadline - now;
    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    deadline += Period;
}
Raylib.CloseWindow();
return 0;

static string Stamp() => (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0).ToString("F3", System.Globalization.CultureInfo.InvariantCulture);

static unsafe string Renderer()
{
    // GL_RENDERER, read through the GL library raylib has loaded.
    var p = glGetString(0x1F01);
    return p == null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "unknown";
}

static partial class Program
{
    [DllImport("libGL.so.1")]
    static extern unsafe byte* glGetString(uint name);
}
