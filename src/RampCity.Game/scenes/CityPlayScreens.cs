/*
 * Builds the pause menu, the effects, the offers, the result screens and the loading pictures as
 * interface objects, and stores the ones the game drives in fields of CitySceneManager. Build is
 * the only way in, and each helper makes one screen or effect under the canvas it is given. Order
 * matters in places: the pause menu moves to its own canvas before the options panel is built, and
 * the coin-group window must exist before its button is looked up. No click handlers are attached
 * here, since CityPlay binds the buttons afterwards by name, so a button's name decides whether it
 * works.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;
using static RampCity.Game.CityButtonNames;

namespace RampCity.Game;

/// <summary>
/// The city's play screens in the house style, laid out for 1280×720: the pause button and the rest of the
/// pause menu, the effects layer (white flash, speed lines, earned-amount pop-up, ring-combo banner,
/// coin-group offer), the result screens with their buttons, the challenge extra-time offer, the more-games
/// screen and the loading pictures. Everything that is not always on starts switched off.
/// </summary>
public static class CityPlayScreens
{
    /// <summary>
    /// The number given with each canvas ranks it against the others: HUD 10, effects 20, results
    /// 40, pause 45, loading 910. A new canvas needs a number that fits between the right
    /// neighbours.
    /// </summary>
    public const string EffectsCanvasName = "CityEffectsCanvas";
    public const string ResultsCanvasName = "CityResultsCanvas";
    public const string PauseCanvasName = "CityPauseCanvas";
    public const string LoadingCanvasName = "CityLoadingCanvas";
    public const string WinScreenName = "RaceWinScreenP1Mode";
    public const string LoseScreenName = "RaceLoseScreenP1Mode";
    public const string PrizeLabelName = "rewardText";
    /// <summary>
    /// A prefix only: the pictures are named with a number from 1 after it, so the first is
    /// "LoadingScreen1".
    /// </summary>
    public const string LoadingPictureName = "LoadingScreen";

    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards. UiBuild also takes the anchor as
    /// the pivot, so a position is the offset of the element's own matching corner or edge: with
    /// TopLeft, (24, -22) puts its top-left corner 24 in and 22 down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0f),
        Left = new(0f, 0.5f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Right = new(1f, 0.5f);

    static readonly Color Shade = UiTheme.BackdropBottom.WithAlpha(0.74f);

    /// <summary>
    /// Must run before CityPlay binds the buttons, because the binding goes through the buttons
    /// that exist at that moment.
    /// </summary>
    public static void Build(CitySceneManager city)
    {
        // Takes the controller's HUD canvas if it is alive, otherwise makes an empty one. On an
        // empty one the searches below find nothing, so the pause menu is built from scratch and
        // the cash bar steps are skipped.
        var hud = city.P1_ModeCanvas.Alive() ? city.P1_ModeCanvas!.Transform : UiBuild.Canvas(CityHud.CanvasName, 10).Transform;
        PauseButton(hud);
        var (pauseMenu, pausePanel, optionsAt) = PauseMenu(hud);
        city.pauseMenu = pauseMenu;
        // The pause menu covers everything but the loading screen: the effects, offers and result screens too.
        city.pauseMenu.Transform.SetParent(UiBuild.Canvas(PauseCanvasName, 45).Transform, worldPositionStays: false);
        // Comes after the move to the pause canvas, because CityOptions creates its controller
        // under the menu's parent as it is then. The controller so becomes a sibling of the menu
        // and is not switched off along with it.
        CityOptions.Build(city, pauseMenu.GameObject, pausePanel, optionsAt, new Vector2(400f, 52f));
        // A control screen that is already set is kept; otherwise the HUD is searched, and the
        // field stays null if nothing is found.
        city.mobileControlScreen ??= hud.Find(CityHud.ControlsContainerName)?.GameObject;
        city.p1ModeCashBarObject = hud.Find(CashPanelName)?.GameObject;
        // The pause button takes the top-left corner; the cash bar moves along to its right.
        if (city.p1ModeCashBarObject?.GetComponent<UiRect>() is { } cashBar)
            cashBar.AnchoredPosition = new Vector2(PauseCorner.X + PauseSize + 12f, cashBar.AnchoredPosition.Y);
        // Free drive shows the cash bar when an amount comes in; the label pulse puts it away again.
        if (MainMenuController.isFreeDriveSelected && city.p1ModeCashBarObject != null) city.p1ModeCashBarObject.SetActive(false);

        var fx = UiBuild.Canvas(EffectsCanvasName, 20).Transform;
        SpeedLines(city, fx);
        EarnedPopUp(city, fx);
        ComboBanner(city, fx);
        CoinGroupOffer(city, fx);
        // Made after the other effects, so the white fill is the last child of the effects canvas.
        Flash(city, fx);

        var results = UiBuild.Canvas(ResultsCanvasName, 40).Transform;
        var win = WinScreen(city, results, out var doubleButton, out var continueButton);
        var lose = LoseScreen(city, results, out var loseButton);
        var extra = ExtraTimeOffer(city, results, out var extraYes);
        MoreGames(city, results);
        city.circuitRaceWin_1PScreen = win;
        city.circuitRaceLose_1PScreen = lose;
        city.watchAdsGainExtraTimeGO = extra;
        // These are the buttons that end a result screen: win, win with the prize doubled, and
        // lose.
        city.resultScreenButtons = new Button?[] { continueButton, doubleButton, loseButton };
        // Relies on CoinGroupOffer having stored its window above; called earlier, this would give
        // null and the list below would lack the coin-group button.
        var coinYes = city.watchAdsRequestPermissionWindow?.Transform.FindDeep(yesWatchAdsEarnGroupCoin)?.GameObject.GetComponent<Button>();
        // The buttons made by WatchButton, one for each video offer: doubled prize, extra time and
        // coin group.
        city.rewardedAdsButtons = new Button?[] { doubleButton, extraYes, coinYes };

        LoadingScreen(city);
    }

    // ---- HUD and pause menu ----

    const string CashPanelName = "CashPanel";
    /// <summary>
    /// Offset from the top-left corner. The cash bar and the earned-amount pill take their left
    /// edge from this and PauseSize, 24 + 56 + 12 = 92, so changing either value moves all three
    /// together.
    /// </summary>
    static readonly Vector2 PauseCorner = new(24f, -22f);
    const float PauseSize = 56f;

    static void PauseButton(Transform hud)
    {
        // The caption is empty because the two bars below draw the pause sign.
        var b = UiBuild.Button(hud, pauseButton, "", TopLeft, PauseCorner, new Vector2(PauseSize, PauseSize), UiBuild.ButtonStyle.Quiet);
        // Each bar is 10 wide, so they cover -13 to -3 and 3 to 13, leaving a gap of 6 in the
        // middle of the button.
        foreach (float x in new[] { -8f, 8f })
        {
            var bar = UiBuild.Box(b.Transform, "Bar", Middle, new Vector2(x, 0f), new Vector2(10f, 26f), UiTheme.Text, 4);
            // Decoration must not take pointer hits, or a press on a bar would land there instead
            // of on the button. The same switch is set on the other ornaments for this reason.
            bar.RaycastTarget = false;
        }
        // The resume button and the options panel's DONE button listen to the same two keys, so
        // one key opens the menu and steps back out of it.
        b.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = new[] { Key.Escape, Key.P });
    }

    /// <summary>The start-up's pause menu (its music and sound rows) with resume, restart, main menu and options below them.</summary>
    static (UiRect Menu, Transform Panel, Vector2 OptionsAt) PauseMenu(Transform hud)
    {
        var menu = hud.Find(CityHud.PauseMenuName)?.GameObject;
        Transform panel;
        // The y of the divider, measured down from the panel's top; every row below is placed
        // relative to it, so both branches share one layout.
        float top;
        // Both the menu and its "PausePanel" child have to be there to be reused; if either is
        // missing, the fallback below builds a complete menu.
        if (menu != null && menu.Transform.Find("PausePanel") is { } existing)
        {
            panel = existing;
            top = -262f;
            // Makes room for the added rows: the options button starts at -262 - 176 = -438 and is
            // 52 high, so it ends at -490 and leaves 54 to the bottom edge. The fallback panel,
            // 390 high with top at -108, leaves the same 54.
            panel.GameObject.GetComponent<UiRect>()!.SizeDelta = new Vector2(480f, 544f);
        }
        else
        {
            var shade = UiBuild.Fill(hud, CityHud.PauseMenuName).GameObject.AddComponent<Image>();
            shade.Color = Shade;
            menu = shade.GameObject;
            panel = UiBuild.Panel(shade.Transform, "PausePanel", Middle, Vector2.Zero, new Vector2(480f, 390f)).Transform;
            UiBuild.Text(panel, "Title", "Paused", 40f, Top, new Vector2(0f, -28f), new Vector2(400f, 52f), bold: true);
            top = -108f;
            // Only the fallback menu is switched off here; a menu that was found keeps the state
            // it had.
            menu.SetActive(false);
        }
        var line = UiBuild.Box(panel, "Divider", Top, new Vector2(0f, top), new Vector2(400f, 2f), UiTheme.TextMuted.WithAlpha(0.22f));
        line.RaycastTarget = false;
        var resume = UiBuild.Button(panel, resumeButton, "RESUME", Top, new Vector2(0f, top - 22f), new Vector2(400f, 66f), textSize: 28f);
        resume.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = new[] { Key.Escape, Key.P });
        // The two buttons share the 400 width of the rows around them: 192 wide at -104 and 104,
        // they cover -200 to -8 and 8 to 200.
        UiBuild.Button(panel, restartButton, "RESTART", Top, new Vector2(-104f, top - 104f), new Vector2(192f, 58f), UiBuild.ButtonStyle.Secondary, 22f);
        UiBuild.Button(panel, mainMenuButton, "MAIN MENU", Top, new Vector2(104f, top - 104f), new Vector2(192f, 58f), UiBuild.ButtonStyle.Quiet, 22f);
        // The position handed back is for the options button, which CityOptions makes in this
        // panel.
        return (menu.GetComponent<UiRect>()!, panel, new Vector2(0f, top - 176f));
    }

    // ---- effects ----

    static void Flash(CitySceneManager city, Transform fx)
    {
        var rect = UiBuild.Fill(fx, "flashCanvas");
        var white = rect.GameObject.AddComponent<Image>();
        white.Color = Color.White;
        white.RaycastTarget = false;
        // The flash object stays active and is hidden by its alpha of 0 alone, so raising the
        // alpha is enough to show it. It must not block the pointer, since it covers the whole
        // screen all the time.
        city.flashCanvas = rect.GameObject.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksPointer = false; });
    }

    static void SpeedLines(CitySceneManager city, Transform fx)
    {
        var rect = UiBuild.Fill(fx, "speedUpAnimation_P1Mode");
        var lines = rect.GameObject.AddComponent<Image>();
        lines.Sprite = CityPlayIcons.SpeedLines;
        // A warm tint for the white sprite; its alpha multiplies with the sprite's own and with
        // that of the group below.
        lines.Color = new Color(1f, 0.96f, 0.86f, 0.85f);
        lines.RaycastTarget = false;
        city.speedUpAnimation_P1Mode_CG = rect.GameObject.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksPointer = false; });
        // Hidden twice, by the group's alpha and by being inactive, so both have to change before
        // the lines show.
        rect.GameObject.SetActive(false);
    }

    static void EarnedPopUp(CitySceneManager city, Transform fx)
    {
        // Under the cash bar, where the amount is counted into.
        var pill = UiBuild.Box(fx, "earnedAmountFromAnyPlace", TopLeft, new Vector2(PauseCorner.X + PauseSize + 12f, -88f), new Vector2(230f, 52f), UiTheme.Surface, 26, shadow: true);
        pill.RaycastTarget = false;
        // The pill is filled from the left: the coin covers 8 to 46, the plus sign 52 to 78, and
        // the amount 78 to 224 of the 230 width.
        CoinDisc(pill.Transform, new Vector2(8f, 0f), 38f);
        UiBuild.Text(pill.Transform, "Plus", "+", 30f, Left, new Vector2(52f, 1f), new Vector2(26f, 44f), UiTheme.Success, TextAnchor.MiddleCenter, bold: true);
        var amount = UiBuild.Text(pill.Transform, "earnedAmountFromCoinBlocksText", "0", 30f, Left, new Vector2(78f, 1f), new Vector2(146f, 44f),
            UiTheme.Success, TextAnchor.MiddleLeft, bold: true);
        // Keeps a long amount on one line; a second line would not fit the pill's height.
        amount.Wrap = false;
        city.earnedAmountFromCoinBlocksText = amount;
        city.earnedAmountFromAnyPlace = pill.GameObject;
        pill.GameObject.SetActive(false);
    }

    static void ComboBanner(CitySceneManager city, Transform fx)
    {
        var banner = UiBuild.Element(fx, "interjectionObject_P1", Top, new Vector2(0f, -178f), new Vector2(420f, 150f));
        // Moves the pivot from the top edge to the middle, so that scaling or turning acts about
        // the banner's centre. The position then counts for the centre: 178 below the top, with a
        // height of 150, the banner spans 103 to 253.
        banner.Pivot = new Vector2(0.5f, 0.5f);
        banner.AnchoredPosition = new Vector2(0f, -178f);

        var badge = UiBuild.Box(banner.Transform, "interjectionImage_P1", Middle, new Vector2(150f, 26f), new Vector2(150f, 150f), UiTheme.Danger,
            gradientBottom: UiTheme.AccentBottom);
        badge.Sprite = CityPlayIcons.Burst;
        // The burst is one whole picture, so it is drawn simply and not sliced like the rounded
        // box it replaces.
        badge.Kind = ImageKind.Simple;
        badge.RaycastTarget = false;
        // Tilts the badge, and with it the caption, which is its child.
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        var perfect = UiBuild.Caption(badge.Transform, "Text", "PERFECT!", 24f, UiTheme.Text, margin: 26f);
        perfect.Effect = TextEffect.Outline;
        perfect.EffectColor = new Color(0.35f, 0.05f, 0.05f, 0.8f);
        // The badge, the combo count and the prize are switched off one by one while the banner
        // around them stays active, so each can be shown without the others.
        badge.GameObject.SetActive(false);

        var combo = UiBuild.Text(banner.Transform, "comboText", "X0", 78f, Middle, new Vector2(0f, 18f), new Vector2(240f, 96f), UiTheme.Accent, bold: true);
        combo.Wrap = false;
        combo.Effect = TextEffect.Outline;
        combo.EffectColor = new Color(0.25f, 0.1f, 0f, 0.85f);
        combo.EffectDistance = new Vector2(2.5f, -2.5f);
        combo.GameObject.SetActive(false);

        var prize = UiBuild.Box(banner.Transform, "earnedAmountFromCirclesObject", Middle, new Vector2(0f, -52f), new Vector2(176f, 46f), UiTheme.Surface, 23, shadow: true);
        prize.RaycastTarget = false;
        CoinDisc(prize.Transform, new Vector2(6f, 0f), 34f);
        var prizeText = UiBuild.Text(prize.Transform, "earnedAmountFromCirclesText", "0", 28f, Left, new Vector2(48f, 1f), new Vector2(120f, 40f),
            UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        prizeText.Wrap = false;
        prize.GameObject.SetActive(false);

        city.interjectionObject_P1 = banner.GameObject;
        city.interjectionImage_P1 = badge.GameObject;
        city.comboText = combo;
        city.earnedAmountFromCirclesObject = prize.GameObject;
        city.earnedAmountFromCirclesText = prizeText;
    }

    static void CoinGroupOffer(CitySceneManager city, Transform fx)
    {
        var window = UiBuild.Panel(fx, "watchAdsRequestPermissionWindow", Middle, new Vector2(0f, 150f), new Vector2(600f, 164f));
        var icon = UiBuild.Element(window.Transform, "Coins", Left, new Vector2(24f, 14f), new Vector2(96f, 96f));
        // Two discs, the second shifted right and up, overlap to read as a small pile.
        CoinDisc(icon.Transform, new Vector2(0f, -14f), 62f);
        CoinDisc(icon.Transform, new Vector2(30f, 10f), 62f);
        // Starts empty; the wording with the amount is written through the field set below.
        var text = UiBuild.Text(window.Transform, "watchAdsEarnAmountOfGoldText", "", 23f, TopLeft, new Vector2(150f, -18f), new Vector2(430f, 64f),
            UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        city.watchAdsEarnAmountOfGoldText = text;
        // Anchored at the bottom right, so the row grows leftwards: this button covers 224 to 24
        // from the right edge, and the next one ends at 238, a gap of 14.
        WatchButton(window.Transform, yesWatchAdsEarnGroupCoin, "WATCH", BottomRight, new Vector2(-24f, 20f), new Vector2(200f, 56f), UiBuild.ButtonStyle.Primary);
        UiBuild.Button(window.Transform, noCloseCoinGroupPermissionWindow, "NO THANKS", BottomRight, new Vector2(-238f, 20f), new Vector2(180f, 56f),
            UiBuild.ButtonStyle.Quiet, 20f);
        city.watchAdsRequestPermissionWindow = window.GameObject;
        window.GameObject.SetActive(false);
    }

    // ---- result screens and offers ----

    static GameObject WinScreen(CitySceneManager city, Transform parent, out Button doubleButton, out Button continueButton_)
    {
        var (screen, panel) = Modal(parent, WinScreenName, new Vector2(640f, 420f));
        UiBuild.Text(panel, "Title", "YOU WIN!", 60f, Top, new Vector2(0f, -34f), new Vector2(560f, 76f), UiTheme.Accent, bold: true).Effect = TextEffect.Shadow;
        UiBuild.Text(panel, "PrizeHeading", "RACE PRIZE", 18f, Top, new Vector2(0f, -132f), new Vector2(560f, 26f), UiTheme.TextMuted, bold: true);
        var prizeRow = UiBuild.Element(panel, "Prize", Top, new Vector2(0f, -164f), new Vector2(360f, 70f));
        CoinDisc(prizeRow.Transform, new Vector2(40f, 0f), 54f);
        // The controller gets no field for this label; its public name, PrizeLabelName, is the way
        // to find it.
        var prize = UiBuild.Text(prizeRow.Transform, PrizeLabelName, "0", 54f, Left, new Vector2(110f, 0f), new Vector2(240f, 66f), UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        prize.Wrap = false;
        // The two buttons are 268 wide at -146 and 146, which leaves 24 between them and 40 to
        // either side of the 640 panel.
        doubleButton = WatchButton(panel, continueButtonWatchEarnDouble, "DOUBLE IT", Bottom, new Vector2(-146f, 40f), new Vector2(268f, 70f), UiBuild.ButtonStyle.Secondary);
        // The out parameter ends in an underscore because continueButton is already the button
        // name imported from CityButtonNames.
        continueButton_ = UiBuild.Button(panel, continueButton, "CONTINUE", Bottom, new Vector2(146f, 40f), new Vector2(268f, 70f), textSize: 28f);
        return screen;
    }

    static GameObject LoseScreen(CitySceneManager city, Transform parent, out Button continueButton_)
    {
        var (screen, panel) = Modal(parent, LoseScreenName, new Vector2(600f, 340f));
        UiBuild.Text(panel, "Title", "YOU LOSE", 60f, Top, new Vector2(0f, -40f), new Vector2(520f, 76f), UiTheme.Danger, bold: true).Effect = TextEffect.Shadow;
        UiBuild.Text(panel, "Subtitle", "So close. The next one is yours.", 24f, Top, new Vector2(0f, -128f), new Vector2(520f, 36f), UiTheme.TextMuted);
        continueButton_ = UiBuild.Button(panel, continueButtonLose_2P, "CONTINUE", Bottom, new Vector2(0f, 40f), new Vector2(300f, 70f), textSize: 28f);
        return screen;
    }

    static GameObject ExtraTimeOffer(CitySceneManager city, Transform parent, out Button yes)
    {
        var (screen, panel) = Modal(parent, "watchAdsGainExtraTimeGO", new Vector2(620f, 330f));
        UiBuild.Text(panel, "Title", "TIME'S UP!", 52f, Top, new Vector2(0f, -30f), new Vector2(560f, 66f), UiTheme.Accent, bold: true);
        // The 20 seconds are only wording, here and in the button caption below; nothing in this
        // method sets the time granted, so a change there needs both texts changed too.
        UiBuild.Text(panel, "Subtitle", "Watch a video for 20 more seconds", 24f, Top, new Vector2(0f, -104f), new Vector2(560f, 34f), UiTheme.Text);
        var track = UiBuild.Box(panel, "TimerTrack", Top, new Vector2(0f, -158f), new Vector2(520f, 16f), UiTheme.SurfaceSunken, 8);
        track.RaycastTarget = false;
        var bar = UiBuild.Box(track.Transform, "watchAdsTimerSlider", Middle, Vector2.Zero, Vector2.Zero, UiTheme.Accent, 8, UiTheme.AccentBottom);
        // The bar is made with no size and then stretched over its track, so it follows the
        // track's size.
        bar.Rect.Stretch();
        bar.Kind = ImageKind.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Starts full; lowering this towards 0 shortens the bar without touching its size.
        bar.FillAmount = 1f;
        bar.RaycastTarget = false;
        city.watchAdsTimerSlider = bar;
        yes = WatchButton(panel, yesWatchAdsGainExtraTime, "+20 SECONDS", Bottom, new Vector2(-132f, 36f), new Vector2(252f, 66f), UiBuild.ButtonStyle.Primary);
        UiBuild.Button(panel, noJustBringFailedScreen, "NO THANKS", Bottom, new Vector2(140f, 36f), new Vector2(220f, 66f), UiBuild.ButtonStyle.Quiet, 22f);
        return screen;
    }

    static void MoreGames(CitySceneManager city, Transform parent)
    {
        var (screen, panel) = Modal(parent, "moreGamesScreen", new Vector2(620f, 360f));
        UiBuild.Text(panel, "Title", "CHAMPION!", 58f, Top, new Vector2(0f, -36f), new Vector2(560f, 74f), UiTheme.Accent, bold: true).Effect = TextEffect.Shadow;
        UiBuild.Text(panel, "Subtitle", "You have won the last one. More games are on the way.", 24f, Top, new Vector2(0f, -128f), new Vector2(540f, 70f), UiTheme.Text);
        // Carries the same name as the pause menu's button. CityPlay goes through all buttons and
        // compares names, so both get the same click handler, but a search by this name alone
        // could return either.
        UiBuild.Button(panel, mainMenuButton, "MAIN MENU", Bottom, new Vector2(0f, 40f), new Vector2(300f, 70f), textSize: 28f);
        city.moreGamesScreen = screen;
    }

    /// <summary>A dimmed full screen with a panel in the middle; off at start.</summary>
    static (GameObject Screen, Transform Panel) Modal(Transform parent, string name, Vector2 size)
    {
        // The shade covers the whole parent and, unlike the ornaments, is left as a pointer
        // target.
        var shade = UiBuild.Fill(parent, name).GameObject.AddComponent<Image>();
        shade.Color = Shade;
        var panel = UiBuild.Panel(shade.Transform, "Panel", Middle, Vector2.Zero, size);
        // Callers add their texts and buttons after this, to a screen that is already off; the
        // later binding finds those buttons because it includes inactive objects.
        shade.GameObject.SetActive(false);
        return (shade.GameObject, panel.Transform);
    }

    /// <summary>A button that plays a video: a play mark before its caption.</summary>
    static Button WatchButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, UiBuild.ButtonStyle style)
    {
        // The caption is left empty here, as the label is made separately to leave room for the
        // play mark.
        var b = UiBuild.Button(parent, name, "", anchor, position, size, style);
        var ink = style == UiBuild.ButtonStyle.Primary ? UiTheme.TextOnAccent : UiTheme.Text;
        var mark = UiBuild.Box(b.Transform, "Play", Left, new Vector2(18f, 0f), new Vector2(30f, 30f), ink);
        mark.Sprite = CityPlayIcons.Play;
        mark.Kind = ImageKind.Simple;
        mark.RaycastTarget = false;
        // The label starts at 54, past the mark that ends at 48, and stops 10 short of the right
        // edge: a 200 wide button gives it 136.
        var label = UiBuild.Text(b.Transform, "Text", caption, 24f, Left, new Vector2(54f, 0f), new Vector2(size.X - 64f, size.Y - 8f), ink, TextAnchor.MiddleLeft, bold: true);
        label.Wrap = false;
        // Lets the text shrink from 24 down to 14 to fit, since with wrapping off a long caption
        // has no other way to stay inside.
        label.BestFit = true;
        label.MinSize = 14f;
        label.MaxSize = 24f;
        return b;
    }

    /// <summary>A gold coin: an accent disc with a darker rim and a star-less "$" face.</summary>
    static void CoinDisc(Transform parent, Vector2 position, float size)
    {
        // A corner radius of half the side turns the box into a disc. For size 54 the rim has
        // radius 27, and the face is 43.2 wide with radius 21, as the cast drops the fraction.
        var rim = UiBuild.Box(parent, "Coin", Left, position, new Vector2(size, size), UiTheme.AccentBottom, (int)(size / 2f), shadow: true);
        rim.RaycastTarget = false;
        var face = UiBuild.Box(rim.Transform, "Face", Middle, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), UiTheme.Accent, (int)(size * 0.4f));
        face.RaycastTarget = false;
        UiBuild.Caption(face.Transform, "Sign", "$", size * 0.5f, UiTheme.TextOnAccent, margin: 1f);
    }

    // ---- loading screen ----

    static void LoadingScreen(CitySceneManager city)
    {
        // The start-up's fade image is normally reused, even while it is inactive; only if there
        // is none does the block below make one.
        var fade = Objects.FindIncludingInactive(CityStartup.FadeImageName)?.GetComponent<Image>();
        // Needed in both cases, because the loading pictures go on this canvas even when the fade
        // image lives elsewhere.
        var canvas = UiBuild.Canvas(LoadingCanvasName, 910).Transform;
        if (fade == null)
        {
            fade = UiBuild.Fill(canvas, CityStartup.FadeImageName).GameObject.AddComponent<Image>();
            fade.Color = UiTheme.BackdropBottom;
            fade.GameObject.SetActive(false);
        }
        city.fadeImage = fade;

        // The loop uses one index for pictures and Tips, so a picture added here needs a tip too,
        // or Tips[i] throws.
        Texture2D[] pictures = { LoadingPictures.Skyline(), LoadingPictures.SportsCar(), LoadingPictures.RampJump() };
        var screens = new GameObject?[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            var rect = UiBuild.Fill(canvas, LoadingPictureName + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The callback reads i, which all turns of a for loop share, so it has to run inside
            // AddComponent; run after the loop, it would index past the end of the pictures.
            rect.GameObject.AddComponent<RawImage>(r => r.Texture = pictures[i]);
            // Clear at the top and dark at the bottom, so that the title and the tip stay readable
            // on any picture.
            var veil = UiBuild.Box(rect.Transform, "Veil", Bottom, Vector2.Zero, new Vector2(0f, 200f), new Color(0f, 0f, 0f, 0f), gradientBottom: new Color(0.02f, 0.03f, 0.07f, 0.85f));
            // Anchoring to both bottom corners makes the width follow the screen; the size is then
            // set again, because its x now counts as an addition to that width, and 0 means
            // exactly as wide.
            veil.Rect.AnchorMin = new Vector2(0f, 0f);
            veil.Rect.AnchorMax = new Vector2(1f, 0f);
            veil.Rect.SizeDelta = new Vector2(0f, 200f);
            var title = UiBuild.Text(rect.Transform, "Title", "RAMPCITY", 64f, BottomLeft, new Vector2(56f, 74f), new Vector2(600f, 80f), UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            title.Effect = TextEffect.Shadow;
            UiBuild.Text(rect.Transform, "Tip", Tips[i], 22f, BottomLeft, new Vector2(58f, 36f), new Vector2(900f, 36f), UiTheme.TextMuted, TextAnchor.MiddleLeft);
            var spinner = UiBuild.Box(rect.Transform, "Spinner", BottomRight, new Vector2(-64f, 56f), new Vector2(56f, 56f), UiTheme.Accent);
            spinner.Sprite = UiSprites.Ring(28, 6);
            // Three quarters of a ring, turning about its middle.
            spinner.Kind = ImageKind.Filled;
            spinner.FillMethod = FillMethod.Radial360;
            spinner.FillAmount = 0.75f;
            spinner.RaycastTarget = false;
            // The ring has to turn about its centre, but it was placed by its bottom-right corner.
            // Moving the pivot by half of 56 changes the position from (-64, 56) to (-92, 84),
            // which keeps the ring where it was.
            spinner.Rect.Pivot = new Vector2(0.5f, 0.5f);
            spinner.Rect.AnchoredPosition = new Vector2(-92f, 84f);
            spinner.GameObject.AddComponent<LoadingSpinner>();
            // Ends 136 from the right edge, 16 left of the spinner, which covers 120 to 64.
            UiBuild.Text(rect.Transform, "Loading", "LOADING", 22f, BottomRight, new Vector2(-136f, 66f), new Vector2(200f, 36f), UiTheme.Text, TextAnchor.MiddleRight, bold: true);
            rect.GameObject.SetActive(false);
            screens[i] = rect.GameObject;
        }
        city.loadingScreens = screens;
    }

    /// <summary>
    /// One tip for each loading picture, in the same order.
    /// </summary>
    static readonly string[] Tips =
    {
        "Rings in a row build a combo: five of them pay the most.",
        "Steer and hold the gas in the air to turn the car and land on its wheels.",
        "Lost? Press R or the respawn button to get back on the road.",
    };
}
