using System.Globalization;
using Raylib_cs;

// A bare window the size and kind of the program's, with nothing in it:
//   Fourhand.BareWindow --first-frame PATH   draw one frame, write it as a PNG, exit (start-up yardstick)
//   Fourhand.BareWindow --hold SECONDS       keep it open that long, then print the resident memory (memory yardstick)
string? shot = null;
var hold = 0.0;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--first-frame") shot = args[i + 1];
    else if (args[i] == "--hold") hold = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Fourhand");
Raylib.SetTargetFPS(60);
var canvas = Raylib.LoadRenderTexture(1280, 720);
var watch = System.Diagnostics.Stopwatch.StartNew();
var first = true;
do
{
    if (first || Raylib.IsWindowResized())
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(new Color(17, 26, 43, 255));
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, 1280, 720),
            System.Numerics.Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
        first = false;
        if (shot != null)
        {
            var image = Raylib.LoadImageFromTexture(canvas.Texture);
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
            break;
        }
    }
    else
    {
        Raylib.PollInputEvents();
        Thread.Sleep(16);
    }
} while (watch.Elapsed.TotalSeconds < hold && !Raylib.WindowShouldClose());
if (shot == null)
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal) || line.StartsWith("VmHWM:", StringComparison.Ordinal))
            Console.WriteLine(line);
}
Raylib.UnloadRenderTexture(canvas);
Raylib.CloseWindow();
