// The yardstick for the game's frame benchmark: the least a Raylib window of the game's size does to show
// a board's worth of textured quads and a little text. It prints one JSON line shaped like the game's check mode.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var seconds = args.Length >= 2 && args[0] == "--seconds" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 3;
var msaa = !args.Contains("--no-msaa");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Raylib reads the config flags when it creates the window, so multisampling must be asked for
// before InitWindow; a later call would leave the window without it.
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(540, 960, "bare window");
// A target of 0 leaves the loop uncapped, so a frame's time shows the work done and not a wait for
// the next tick.
Raylib.SetTargetFPS(0);
var image = Raylib.GenImageGradientRadial(128, 128, 0.3f, Color.Orange, Color.Blank);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

var frames = new List<double>();
var bytes = new List<double>();
double? firstFrameMs = null;
var started = Stopwatch.GetTimestamp();
var previous = started;
var frame = 0;
while (!Raylib.WindowShouldClose())
{
    var now = Stopwatch.GetTimestamp();
    // A sample runs from the top of one pass to the top of the next, so it takes in EndDrawing and
    // the loop's own bookkeeping. The first pass has no earlier top and adds nothing: N drawn
    // frames give N - 1 samples.
    if (firstFrameMs is not null) frames.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
    previous = now;
    var before = GC.GetAllocatedBytesForCurrentThread();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    // The 9 x 9 grid is centred in 540 x 960: 9 * 56 = 504, which leaves 18 on the left and right
    // and 228 above and below.
    for (var y = 0; y < 9; y++)
        for (var x = 0; x < 9; x++)
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 128, 128), new Rectangle(18 + x * 56, 228 + y * 56, 56, 56), default, 0, Color.White);
    Raylib.DrawText("Level 34", 20, 40, 40, Color.White);
    Raylib.DrawText("Moves 20", 20, 100, 30, Color.White);
    Raylib.DrawText("Score 12345", 20, 860, 30, Color.White);
    Raylib.EndDrawing();
    if (firstFrameMs is null)
    {
        firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // The time limit counts from the end of the first frame, so slow start-up doesn't shorten
        // the sampling; with --seconds 0 the loop ends after that one frame.
        started = Stopwatch.GetTimestamp();
    }
    else bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
    frame++;
    if (Stopwatch.GetElapsedTime(started).TotalSeconds >= seconds) break;
}
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"frames\":{frame},\"firstFrameMs\":{firstFrameMs ?? 0:0},\"frameMs\":{Summary(frames, "0.000")},\"idleFrameMs\":{Summary(frames, "0.000")},\"allocatedBytesPerFrame\":{{\"idle\":{Summary(bytes, "0")},\"busy\":null}},\"peakMemoryMB\":{Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0}}}"));
return 0;

static string Summary(List<double> values, string format)
{
    if (values.Count == 0) return "null";
    var sorted = values.Order().ToArray();
    string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
    // The index is q * count cut to a whole number and held to the last element: of 10 values p50
    // takes sorted[5], the sixth smallest, and p95 takes sorted[9].
    string At(double q) => F(sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))]);
    return $"{{\"n\":{sorted.Length},\"mean\":{F(sorted.Average())},\"p50\":{At(0.5)},\"p95\":{At(0.95)},\"max\":{F(sorted[^1])}}}";
}
