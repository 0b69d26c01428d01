/*
 * Holds the text of the rules page as plain data: one static array of heading and body pairs, in
 * reading order, with no logic of its own. The array is filled when the class is initialised, so a
 * reader needs no set-up call before using it. The wording depends on the rest of the program: it
 * quotes captions that SettingPrefabs.Setting builds, such as "Auto Hint", "Auto Collect", "Read
 * aloud" and the two draw-mode labels, and it states point values and key bindings. Nothing links
 * the two sides, so a change to a caption, score or key has to be repeated here by hand.
 */
namespace PrefabGen;

/// <summary>The rules page: how Klondike is played and how this game scores and helps.</summary>
static class RuleText
{
    /// <summary>
    /// The heading may be null, as in the closing line, so a reader must handle an entry that has
    /// only a body. Each body is one string joined from pieces with +, which adds nothing between
    /// them: the space at the end of a piece keeps two words apart, and losing it would run them
    /// together. Line breaks exist only where \n is written, as in the score table, where each
    /// bullet needs its own; the source line ends do not count. Readonly fixes the array reference,
    /// not its entries, so readers should not write into it.
    /// </summary>
    public static readonly (string? heading, string body)[] Sections =
    {
        ("The goal",
            "Move all 52 cards onto the four foundations at the top left. Each foundation holds one suit, " +
            "built up in order from the Ace to the King. When all four are complete, you have won the deal."),

        ("The table",
            "Seven columns are dealt below: the first holds one card, the second two, and so on up to seven. " +
            "Only the last card of each column is face up. The other 24 cards lie face down in the stock at the " +
            "top right; the cards you turn from it go to the waste, just left of the stock."),

        ("Building the columns",
            "In a column, a card may go on a card one rank higher of the other colour: a red 6 on a black 7, a black " +
            "Jack on a red Queen. You may move a whole run of face-up cards in proper order together, by picking up its " +
            "first card. When you move the last face-up card off a column, the face-down card beneath it turns up. " +
            "Only a King, with any cards built on it, can fill an empty column."),

        ("Building the foundations",
            "An Ace starts a foundation. After it come the 2, the 3 and so on of the same suit. Only the top card of a " +
            "column or the waste can go to a foundation. A card on a foundation may be moved back onto a column when " +
            "you need it there."),

        ("Moving cards",
            "Drag a card (and the cards on it) to where you want it; a glowing outline shows where it will land. Or just " +
            "tap it: the game sends it to a foundation if it fits there, otherwise to the first column that takes it. " +
            "If a card cannot go anywhere, nothing moves and you hear a short sound."),

        ("Stock and waste",
            "Tap the stock to turn cards onto the waste: one at a time, or three at a time, depending on the draw mode. " +
            "The waste shows its top three cards side by side, and only the top one can be played. When the stock is " +
            "empty, tap its empty place to turn the whole waste back over into the stock. You may go through the stock " +
            "as often as you like, and it keeps its order on every pass."),

        ("Draw mode",
            "Choose \"一张\" (draw one card) or \"三张\" (draw three cards) in the settings. Drawing three is the harder, " +
            "classic game. A change applies from your next new deal or restart; the deal in progress keeps its mode."),

        ("Score",
            "Your score follows the classic table of points:\n" +
            "•  Waste to a column: +5\n" +
            "•  Waste to a foundation: +10\n" +
            "•  Column to a foundation: +10\n" +
            "•  Turning up a face-down card: +5\n" +
            "•  Foundation back to a column: –15\n" +
            "Moves between columns, turning cards from the stock and turning the waste over score nothing. The score " +
            "can go below zero."),

        ("Steps and time",
            "Every move you make counts one step: a drag, a tap, a turn of the stock or of the waste, and each card freed " +
            "with the free-card aid. The clock counts the time you play; it stops while the game is in the background " +
            "and when you win."),

        ("Undo",
            "The undo button takes back your moves one at a time, newest first, as far back as the start of the deal. " +
            "An undone move gives back exactly the points it scored, so the score is as it was before. Undo does not " +
            "lower the step count. Redo (Ctrl+Shift+Z or Ctrl+Y) makes the undone moves again, the last one undone " +
            "first, with their points and steps. A new move of your own ends what can be redone."),

        ("Hints",
            "Stuck? Tap the hint button and a highlighted card slides to a place where it can go, then slides back. " +
            "Tap again to see the next possible move. Hints never suggest turning the stock. If there is nothing to " +
            "suggest, you will see \"NoPrompts\". When no card can move at all and the stock and waste are empty, the " +
            "game tells you \"No Moves\": undo, use an aid, or start a new deal. With \"Auto Hint\" on in the " +
            "settings, the next hint also shows by itself after 8 seconds without input, once each time you pause. A " +
            "click or a key while a hint shows ends it at once and does what it always does."),

        ("Automatic collection",
            "Once the stock and the waste are empty and every card in the columns is face up in falling order, the rest of the game " +
            "plays itself: the cards fly to the foundations in order, each scoring +10 from a column. You can switch " +
            "this off in the settings with \"Auto Collect\" and finish by hand."),

        ("Free card",
            "The free-card aid turns up one face-down card from a column that can be played right away and puts it " +
            "in place: on its foundation when it fits there, otherwise on a column that takes it (a King goes to an " +
            "empty column). It counts as a step, scores nothing, and can be undone. If no hidden card can be played, " +
            "you will see \"No Free Card\"."),

        ("Shuffle",
            "The shuffle aid mixes all the hidden cards among their places: the stock, the waste, the face-down cards of " +
            "the columns and any face-up card lying alone on a column or on face-down cards. Face-up runs of two or more " +
            "cards stay as they are, and every column keeps its number of face-down cards. A shuffle scores nothing " +
            "and cannot be undone: the moves before it can no longer be taken back either."),

        ("Your aids",
            "Undo, free card and shuffle are yours to use as often as you like: none of them runs out."),

        ("New game and restart",
            "The game button opens the menu: \"New Game\" deals a fresh shuffle, \"Restart\" deals the same cards again " +
            "from the beginning, and \"Statistics\" shows your record. A deal you leave after at least one step counts " +
            "as a game played and ends your winning streak, so the game asks first: \"Keep playing\" or \"Abandon\". " +
            "Switch on \"Don't ask again\" to stop the question; \"Ask before abandoning\" in the settings brings it back."),

        ("Deal numbers",
            "Every deal has a number from 1 to 4294967295, shown in small type under the foundations and in the game " +
            "menu. The same number always deals the same cards, so you can play a good deal again or share it. \"Deal by " +
            "number...\" in the game menu deals the number you type or paste: Enter deals it, Escape closes the dialog. " +
            "\"Restart\" keeps the number, so does a saved game, and the daily deal of a date is the deal whose number is " +
            "the date (20250314 for 14 March 2025). A game saved by an older version has no number and shows \"–\"."),

        ("Can it still be won?",
            "Switch on \"Show if the deal can still be won\" in the settings, and after every move the game's solver works " +
            "out in the background whether all the cards can still reach the foundations. A small label under the stock " +
            "then says \"Can still be won\" or \"Cannot be won from here\"; while it works it shows \"Thinking...\" after half " +
            "a second, and \"Not sure\" when the question is too hard to settle. When the table is lost, \"Back (B)\" on the " +
            "label, or the B key, undoes your moves back to the last table that could be won, in one go. With the switch " +
            "on and the deal winnable, the hint shows the next move of a winning line; when that move is a turn of the " +
            "stock, the stock glows."),

        ("Statistics",
            "The statistics page counts your games and wins, your total playing time and steps, your fastest win and " +
            "your win with the fewest steps, and your current and longest winning streaks. \"Reset\" clears them all, " +
            "once you confirm it."),

        ("Keyboard and mouse",
            "Space or Enter turns the stock, H shows a hint, Ctrl+Z undoes, Ctrl+Shift+Z or Ctrl+Y redoes, and Ctrl+N " +
            "or F2 deals a new game. F1 opens this page, and F11 fills the whole screen with the game and, pressed " +
            "again, brings the window back. Escape closes the dialog on top, then the menu at the bottom, or asks " +
            "whether to quit. The mouse wheel scrolls this page and the theme lists. A click or a key while the cards " +
            "are being dealt lays them all out at once and then does what it always does. A double-click on a card " +
            "counts once."),

        ("Keyboard in dialogs",
            "In a dialog, Tab and Shift+Tab or the arrow keys move between its buttons, switches and list entries; a " +
            "blue ring marks the one you are on, and Enter or Space presses it. On this page, Up and Down scroll it. A " +
            "dialog opens on its safe choice: the quit dialog on Cancel."),

        ("Playing from the keyboard",
            "The arrow keys show a cursor on the first column, then move it over the piles: Left and Right along a row, " +
            "Up and Down between the top row and the columns. On a column it covers the top card; + and - (or Shift+Up " +
            "and Shift+Down) take one more or one fewer face-up card. Enter or Space picks up what the cursor covers; " +
            "move to another pile and press Enter or Space again to put the cards down there, as if you had dragged " +
            "them. A pile that does not take them refuses them with a short sound and you keep holding them; Escape " +
            "puts them back. On the stock, Enter or Space turns it. F does what a tap on the covered card does. A click " +
            "hides the cursor, and Space and Enter then turn the stock again; the next arrow key brings the cursor back " +
            "where it was."),

        ("Reading aloud",
            "With \"Read aloud\" on in the settings (or Ctrl+Alt+S), the game speaks through the desktop's speech " +
            "service: the pile under the cursor, what you pick up, each move, the hint, and your score when you win. R " +
            "reads the whole table: the columns from the left, the foundations, the waste and the stock. The speech " +
            "service comes with the speech-dispatcher package."),

        ("Saving",
            "Your game is saved whenever you leave the app, so you can carry on where you stopped next time. A won " +
            "game is not kept: the next start deals a new one."),

        (null, "Have fun, and good luck with the next deal!"),
    };
}
