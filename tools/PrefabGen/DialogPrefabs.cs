namespace PrefabGen;

/// <summary>The small dialogs: quit, game menu, win, props, rating, and the reward placeholders.</summary>
static class DialogPrefabs
{
    /// <summary>
    /// The two answers share one row: offsets of -140 and 140 with a width of 240 leave 40 between
    /// the buttons.
    /// </summary>
    public static El Quit()
    {
        var d = new Dialog("QuitView", "退出游戏", 600);
        float y = Dialog.BodyTop + 50;
        d.Top(d.Content.Add("Text"), y, 520, 60).Label("确定要退出游戏吗？", 36, Style.Ink, bold: true);
        // Moves past the 60 high question and a gap of 60.
        y += 60 + 60;
        // "BtnYes" keeps the game (cancel), "BtnNo" leaves it.
        d.Top(d.Content.Button("BtnYes", "取消", Style.Tone.Grey, 240, 84), y, 240, 84, -140);
        d.Top(d.Content.Button("BtnNo", "确定", Style.Tone.Green, 240, 84), y, 240, 84, 140);
        return d.Finish(y + 84 + 8);
    }

    /// <summary>
    /// A question before something is thrown away: the message, the safe choice ("BtnKeep", left, also the close
    /// button's and Escape's) and the one that goes ahead ("BtnGo"); with <paramref name="dontAsk"/> a
    /// "Don't ask again" switch above the buttons.
    /// </summary>
    public static El Confirm(string viewName, string title, string message, string keep, string go, bool dontAsk)
    {
        var d = new Dialog(viewName, title, 600);
        float y = Dialog.BodyTop + 40;
        d.Top(d.Content.Add("Text"), y, 520, 96).Label(message, Style.FontBody, Style.Ink, wrap: true);
        y += 96 + 28;
        if (dontAsk)
        {
            SettingPrefabs.Switch(d, "ToggleDontAsk", "Don't ask again", "check", y, on: false, width: 520);
            y += Style.RowHeight + 32;
        }
        d.Top(d.Content.Button("BtnKeep", keep, Style.Tone.Green, 250, 90, fontSize: 30), y, 250, 90, -135);
        d.Top(d.Content.Button("BtnGo", go, Style.Tone.Grey, 250, 90, fontSize: 30), y, 250, 90, 135);
        return d.Finish(y + 90 + 8);
    }

    public static El Menu()
    {
        var d = new Dialog("MenuView", "Game", 560);
        float y = Dialog.BodyTop + Style.Pad + 8;
        d.Top(d.Content.Button("BtnNew", "New Game", Style.Tone.Green, 420, 100, icon: "new"), y, 420, 100);
        d.Top(d.Content.Button("BtnRestart", "Restart", Style.Tone.Blue, 420, 100, icon: "restart"), y += 126, 420, 100);
        d.Top(d.Content.Button("BtnDaily", "Daily", Style.Tone.Blue, 420, 100, icon: "star"), y += 126, 420, 100);
        d.Top(d.Content.Button("BtnRecord", "Statistics", Style.Tone.Grey, 420, 100, icon: "record"), y += 126, 420, 100);
        d.Top(d.Content.Button("BtnDealNumber", "Deal by number…", Style.Tone.Grey, 420, 100, fontSize: Style.FontBody), y += 126, 420, 100);
        // The number of the deal on the table, set by the menu when it opens.
        d.Top(d.Content.Add("DealNumber"), y += 100 + 16, 420, 36).Label("", Style.FontSmall, Style.InkMuted);
        return d.Finish(y + 36 + 8);
    }

    public static El DealNumber()
    {
        var d = new Dialog("DealNumberView", "Deal by number", 600);
        var c = d.Content;
        float y = Dialog.BodyTop + 30;
        d.Top(c.Add("Caption"), y, 520, 40).Label("Deal number (1 to 4294967295)", Style.FontBody, Style.InkMuted);
        var field = d.Top(c.Add("Field"), y += 40 + 12, 440, 84);
        field.Rounded("Bg", Style.RowA, 20);
        field.Add("Text").Fill(24, 0, 24, 0).Label("", 40, Style.Ink, bold: true);
        // Why an entry was refused; empty until then.
        d.Top(c.Add("Message"), y += 84 + 12, 520, 40).Label("", Style.FontSmall, Rgba.Hex("#C0392B"));
        d.Top(c.Button("BtnDeal", "Deal", Style.Tone.Green, 300, 100, icon: "new"), y += 40 + 20, 300, 100);
        return d.Finish(y + 100 + 8);
    }

    public static El Win()
    {
        var d = new Dialog("WinView", "You Win!", 600);
        var c = d.Content;
        float y = Dialog.BodyTop + 30;
        d.Top(c.Add("Trophy"), y, 120, 120).Image(Style.Icon("trophy"), Style.Gold);
        d.Top(c.Add("Message"), y += 130, 520, 44).Label("Deal solved. Well played!", Style.FontBody, Style.InkMuted);
        Stat(d, "ScoreCaption", "TextScore", "Score", y += 44 + 24);
        Stat(d, "StepCaption", "TextStep", "Steps", y += 68 + 14);
        Stat(d, "TimeCaption", "TextTime", "Time", y += 68 + 14);
        // The bests this win set; the dialog shows the ones that apply.
        d.Top(c.Add("BestTime"), y += 68 + 16, 520, 40).Label("New best time", Style.FontBody, Style.TitleDeep, bold: true).Inactive();
        d.Top(c.Add("BestScore"), y += 40, 520, 40).Label("New best score", Style.FontBody, Style.TitleDeep, bold: true).Inactive();
        d.Top(c.Button("BtnOk", "New Game", Style.Tone.Green, 320, 100, icon: "new"), y += 40 + 30, 320, 100);
        return d.Finish(y + 100 + 8);
    }

    // A caption on the left and its number on the right, on a light row.
    static void Stat(Dialog d, string captionName, string valueName, string caption, float top)
    {
        var row = d.Top(d.Content.Add(captionName), top, 440, 68);
        row.Rounded("Bg", Style.RowA, 20);
        row.Add("Text").Fill(28, 0, 28, 0).Label(caption, Style.FontBody, Style.InkMuted, "MiddleLeft");
        // The number is added to the content, beside the row and not inside it, so its path is the
        // bare value name. Its width of 384 is the row's 440 less 28 at each side, the same inset
        // as the caption's.
        d.Top(d.Content.Add(valueName), top, 384, 68).Label("0", 38, Style.Ink, "MiddleRight", bold: true);
    }

    public static El Props()
    {
        var d = new Dialog("PropsView", "Aids", 600);
        var c = d.Content;
        float y = Dialog.BodyTop + 30;
        // A strip 96 high, as tall as the round icons that Aid centres in it; offsets of -70 and
        // 70 leave 44 between them.
        var icons = d.Top(c.Add("Icons"), y, 360, 96);
        Aid(icons, "FreeCard", "freecard", -70);
        Aid(icons, "Shuffle", "shuffle", 70);
        d.Top(c.Add("Message"), y += 96 + 20, 520, 90)
            .Label("Out of free cards or shuffles?\nTop up your aids here.", Style.FontBody, Style.Ink, wrap: true);
        var diamond = d.Top(c.Add("Diamond"), y += 90 + 24, 300, 64);
        diamond.Rounded("Bg", Style.RowA, 24);
        diamond.Add("Icon").Box(0, 0.5f, 44, 2, 48, 48).Label("♦", 44, Rgba.Hex("#2378D8"), bold: true);
        diamond.Add("Text").Fill(80, 0, 24, 0).Label("0", 34, Style.Ink, "MiddleRight", bold: true);
        d.Top(c.Button("BtnBuy", "Buy", Style.Tone.Blue, 300, 100, icon: "plus"), y += 64 + 36, 300, 100);
        return d.Finish(y + 100 + 8);
    }

    static void Aid(El row, string name, string icon, float x)
    {
        var a = row.Add(name).Centre(x, 0, 96, 96).Image(Style.Circle, Style.Title);
        a.Add("Icon").Centre(0, 0, 60, 60).Image(Style.Icon(icon));
    }

    public static El Evaluate()
    {
        // The rating dialog's close button lives under the panel background ("ContentBg/BtnClose").
        var d = new Dialog("EvaluateView", "Rate Us", 620, closeUnderBackground: true);
        var c = d.Content;
        float y = Dialog.BodyTop + 28;
        d.Top(c.Add("Message"), y, 540, 90).Label("Enjoying the game?\nTap the stars to rate it.", Style.FontBody, Style.Ink, wrap: true);
        var stars = d.Top(c.Add("Stars"), y += 90 + 24, 540, 100);
        for (int k = 0; k < 5; k++)
        {
            // Centres run from -208 to 208 in steps of 104, which leaves 8 between stars and keeps
            // all five, 512 wide together, inside the 540 strip. Names count from 1, so k = 0
            // gives Star1.
            var star = stars.Add("Star" + (k + 1)).Centre((k - 2) * 104, 0, 96, 96);
            star.Image(Style.StarOff, raycast: true);
            star.With("Button", ("transition", "None"));
            // The first child is the lit star.
            star.Add("On").Fill().Image(Style.StarOn);
        }
        d.Top(c.Button("BtnStart", "Rate", Style.Tone.Green, 300, 100, icon: "star"), y += 100 + 30, 300, 100);
        return d.Finish(y + 100 + 8);
    }

    /// <summary>A dialog that no flow shows: a panel with a message, an OK button and the close button.</summary>
    public static El Placeholder(string viewName, string title, string message)
    {
        var d = new Dialog(viewName, title, 560);
        float y = Dialog.BodyTop + 40;
        d.Top(d.Content.Add("Text"), y, 480, 80).Label(message, Style.FontBody, Style.Ink, wrap: true);
        // The button is created without a size, so Top gives it the shared button size, and Finish
        // below uses the same height.
        d.Top(d.Content.Button("BtnOk", "OK", Style.Tone.Green), y += 80 + 40, Style.ButtonW, Style.ButtonH);
        return d.Finish(y + Style.ButtonH + 8);
    }

    public static El Toast()
    {
        // Built on a bare view root instead of a Dialog, so no title or panel is asked for here.
        var root = Ui.ViewRoot("ToastView").FitsWindow();
        // Toasts draw above cards in flight (whose layers sort at 1) and never catch a touch.
        root.With("Canvas", ("overrideSorting", true), ("sortingOrder", 50));
        // Starts inactive and with an empty text, so a caller has to fill it in and switch it on
        // before anything shows.
        var item = root.Add("Toast").Centre(0, 0, 560, 96).Inactive();
        item.With("CanvasGroup", ("blocksRaycasts", false));
        item.Image(Style.Toast);
        item.Add("Text").Fill(24, 0, 24, 0).Label("", 32, Style.White, bold: true);
        return root;
    }
}
