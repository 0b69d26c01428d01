/*
 * Renders 52 card pictures per face style and hands them to the output, working on the styles in
 * parallel. Given a sheet folder, it also builds contact sheets and an overlapping-card preview
 * from the same bitmaps. The sheets pick cards by list position, so they depend on the loops
 * running suit outside and rank inside. The bitmaps are disposed only after the last sheet is
 * written.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The six face decks, 52 pictures each.</summary>
static class CardFaces
{
    public static readonly FaceStyle[] Styles =
    {
        new ClassicStyle(), new LargeIndexStyle(), new FourColourStyle(), new MinimalStyle(), new DarkStyle(), new VintageStyle(),
    };

    public static void Generate(Output output, string? sheets)
    {
        // Decks share no drawing state, so they are drawn side by side.
        Parallel.ForEach(Styles, style =>
        {
            // A card's index is (suit - 1) * 13 + rank - 1, so rank 12 of suit 2 sits at 24.
            var all = new List<SKBitmap>();
            for (int suit = 1; suit <= 4; suit++)
            for (int rank = 1; rank <= 13; rank++)
            {
                var bmp = style.Render(rank, suit);
                output.Write(style.Address(rank, suit), bmp);
                all.Add(bmp);
            }
            if (sheets != null)
            {
                Sheet.Grid(Path.Combine(sheets, $"faces_{style.Folder}_{style.Name}.png"), all, 13, 1f, Gfx.Hex("#2E6B3F"));
                Tableau(Path.Combine(sheets, $"tableau_{style.Folder}_{style.Name}.png"), all);
                var detail = new List<SKBitmap>();
                // Mostly courts, plus two aces, three tens and a nine; 18 pictures fill three rows
                // of six.
                foreach (int i in new[] { 0, 13, 10, 11, 12, 23, 24, 25, 36, 37, 38, 48, 49, 50, 51, 9, 22, 34 })
                    detail.Add(all[i]);
                Sheet.Grid(Path.Combine(sheets, $"detail_{style.Folder}_{style.Name}.png"), detail, 6, 1.25f, Gfx.Hex("#2E6B3F"));
                Sheet.Grid(Path.Combine(sheets, $"zoom_{style.Folder}_{style.Name}.png"),
                    new[] { all[12], all[24], all[36], all[0] }, 4, 2f, Gfx.Hex("#2E6B3F"));
            }
            foreach (var b in all) b.Dispose();
        });
    }

    /// <summary>Columns of overlapping cards at the table's real 45-unit step, to check what stays readable.</summary>
    static void Tableau(string path, List<SKBitmap> all)
    {
        const float scale = 0.72f; // the default 540 x 960 window shows a 750-unit-wide canvas
        int cols = 7;
        float cw = FaceStyle.W * scale, step = 90 * scale;
        // Thirteen cards need twelve steps plus one whole card, with an 8 pixel margin at both
        // ends.
        int w = (int)(cols * (cw + 8) + 8), h = (int)(8 + 12 * step + FaceStyle.H * scale + 8);
        using var bmp = Gfx.NewBitmap(w, h, true);
        using var c = new SKCanvas(bmp);
        c.Clear(Gfx.Hex("#1E6B34"));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int col = 0; col < cols; col++)
        for (int k = 0; k < 13; k++)
        {
            // 5 shares no factor with 52, so the 13 cards within a column differ. Column 4 starts
            // at 52 % 52 = 0 and repeats column 0.
            int idx = (col * 13 + k * 5) % 52;
            float x = 8 + col * (cw + 8), y = 8 + k * step;
            using var img = SKImage.FromBitmap(all[idx]);
            c.DrawImage(img, new SKRect(x, y, x + cw, y + FaceStyle.H * scale), sampling);
        }
        Gfx.SavePng(bmp, path);
    }
}
