using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The start picture "Texture/Splash/splash", portrait 1080 x 1920. A cover-scaled wide window keeps only a
/// band about the middle (a 16:9 window shows rows ~656..1264), so the title and the fan sit inside it.
/// </summary>
static class Splash
{
    const int W = 1080, H = 1920;

    public static void Generate(Output output, string? sheets)
    {
        using var bmp = Backgrounds.Felt(W, H, Gfx.Hex("#2F9150"), Gfx.Hex("#0B3B1E"), 21);
        using (var c = new SKCanvas(bmp)) Paint(c);
        output.Write("Texture/Splash/splash", bmp);
        if (sheets != null) Sheet.Grid(Path.Combine(sheets, "splash.png"), new[] { bmp }, 1, 0.45f, SKColors.Black);
    }

    static void Paint(SKCanvas c)
    {
        // A soft spotlight behind the content.
        using (var spot = Gfx.Fill(SKColors.White))
        {
            spot.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, 960), 560,
                new[] { Gfx.WithAlpha(SKColors.White, 0.10f), Gfx.WithAlpha(SKColors.White, 0) }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, spot);
        }

        // The fan: a back and four cards turned about a pivot below them, the ace of spades on top.
        var classic = new ClassicStyle();
        var cards = new (int rank, int suit)[] { (0, 0), (11, 3), (12, 4), (13, 1), (1, 2) };
        const float scale = 1.22f, pivotX = W / 2f, pivotY = 1660, radius = 600;
        for (int i = 0; i < cards.Length; i++)
        {
            float angle = (i - 2) * 12.5f;
            c.Save();
            c.RotateDegrees(angle, pivotX, pivotY);
            c.Translate(pivotX - FaceStyle.W * scale / 2, pivotY - radius - FaceStyle.H * scale / 2);
            c.Scale(scale);
            using (var shadow = FaceStyle.CardShape()) Gfx.Shadow(c, shadow, 4, 8, 10, Gfx.WithAlpha(SKColors.Black, 0.45f));
            if (cards[i].rank == 0) Backs.Draw(c, 0);
            else classic.Draw(c, cards[i].rank, cards[i].suit);
            c.Restore();
        }

        // Title with a soft shadow and a gold rule and subtitle.
        using var title = Fonts.Centered(Fonts.PalatinoBold, "Solitaire", 128, W / 2f, 650, 900);
        Gfx.Shadow(c, title, 0, 8, 10, Gfx.WithAlpha(SKColors.Black, 0.5f));
        using (var tp = Gfx.Fill(SKColors.White))
        {
            tp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 650), new SKPoint(0, 790),
                new[] { Gfx.Hex("#FFFFFF"), Gfx.Hex("#F3E3B5") }, SKShaderTileMode.Clamp);
            c.DrawPath(title, tp);
        }
        var gold = Gfx.Hex("#E2C06A");
        using var sub = Fonts.Centered(Fonts.PalatinoBold, "K L O N D I K E", 26, W / 2f, 818);
        using (var sp = Gfx.Fill(gold)) c.DrawPath(sub, sp);
        var sb = sub.TightBounds;
        using var rule = Gfx.Stroke(gold, 3);
        c.DrawLine(sb.Left - 150, sb.MidY, sb.Left - 30, sb.MidY, rule);
        c.DrawLine(sb.Right + 30, sb.MidY, sb.Right + 150, sb.MidY, rule);
        using var diamond = Gfx.Fill(gold);
        foreach (var x in new[] { sb.Left - 18, sb.Right + 18 })
            c.DrawPath(Suits.Get(Suits.Diamonds, x, sb.MidY, 16), diamond);
    }
}
