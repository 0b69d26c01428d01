using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Writes the game's pictures under assets/Texture. Usage: ArtGen ASSETS_DIR [--sheets DIR] [--only GROUP,...]
/// Groups: faces, backs, bg, ui, splash. With --sheets, contact sheets for checking the art by eye are written
/// to DIR (never into assets).
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: ArtGen ASSETS_DIR [--sheets DIR] [--only faces,backs,bg,ui,splash]");
            return 2;
        }
        string assets = Path.GetFullPath(args[0]);
        string? sheets = null;
        HashSet<string>? only = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--sheets" && i + 1 < args.Length) sheets = Path.GetFullPath(args[++i]);
            else if (args[i] == "--only" && i + 1 < args.Length) only = new HashSet<string>(args[++i].Split(','));
            else
            {
                Console.Error.WriteLine("unknown argument " + args[i]);
                return 2;
            }
        }
        bool Want(string g) => only == null || only.Contains(g);

        var output = new Output(assets);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The groups are independent (each picture is a pure function of fixed inputs), so they run in parallel.
        var jobs = new List<Action>();
        if (Want("faces")) jobs.Add(() => CardFaces.Generate(output, sheets));
        if (Want("backs")) jobs.Add(() => Backs.Generate(output, sheets));
        if (Want("bg")) jobs.Add(() => Backgrounds.Generate(output, sheets));
        if (Want("ui")) jobs.Add(() => Widgets.Generate(output, sheets));
        if (Want("splash")) jobs.Add(() => Splash.Generate(output, sheets));
        Parallel.Invoke(jobs.ToArray());
        Console.WriteLine($"wrote {output.Count} pictures in {clock.Elapsed.TotalSeconds:0.0} s under {Path.Combine(assets, "Texture")}");
        return 0;
    }
}

/// <summary>Writes pictures by address ("Texture/Card/CardBg/1" -> assets/Texture/Card/CardBg/1.png).</summary>
sealed class Output(string assetsRoot)
{
    int m_Count;

    public int Count => m_Count;

    /// <summary>Safe to call from several threads: each picture is encoded on its own.</summary>
    public void Write(string address, SKBitmap bmp)
    {
        Gfx.SavePng(bmp, Path.Combine(assetsRoot, address + ".png"));
        Interlocked.Increment(ref m_Count);
    }

    /// <summary>A text file beside the pictures (a sprite's slicing settings).</summary>
    public void WriteText(string path, string text) => File.WriteAllText(Path.Combine(assetsRoot, path), text);
}

/// <summary>Builds the contact sheets used to check the art.</summary>
static class Sheet
{
    public static void Grid(string path, IReadOnlyList<SKBitmap> images, int columns, float scale, SKColor bg, int gap = 10)
    {
        int cw = images.Max(b => b.Width), ch = images.Max(b => b.Height);
        int rows = (images.Count + columns - 1) / columns;
        int w = (int)(columns * (cw * scale + gap) + gap), h = (int)(rows * (ch * scale + gap) + gap);
        using var bmp = Gfx.NewBitmap(w, h, true);
        using var c = new SKCanvas(bmp);
        c.Clear(bg);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (int i = 0; i < images.Count; i++)
        {
            float x = gap + (i % columns) * (cw * scale + gap), y = gap + (i / columns) * (ch * scale + gap);
            using var img = SKImage.FromBitmap(images[i]);
            c.DrawImage(img, new SKRect(x, y, x + images[i].Width * scale, y + images[i].Height * scale), sampling);
        }
        Gfx.SavePng(bmp, path);
    }
}
