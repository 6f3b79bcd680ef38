/*
 * Builds the play scene's interface on one canvas and groups its controls into screens that can be
 * shown and hidden. Build is the way in: it makes the canvas, runs the private constructor, which
 * calls the method for each section, then adds the service overlays and connects the presses
 * through BindButtons. The GameManager is the shared state: sections store their controls in its
 * fields, and later sections and BindButtons read them back, so the top bar comes first and the
 * binding last. PriceTag components ask for their price again each frame, so affordability needs
 * no call from here.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Services;

namespace Salvobox.Game.Content;

/// <summary>
/// The play scene's user interface, one screen at a time: each screen builds its controls and names them
/// in one list that is shown or hidden as a whole. A new button goes into its screen's section here; a new
/// screen gets a section, a property and its handlers.
/// </summary>
public sealed class Screens
{
    public static readonly Color Accent = new(1f, 0.78f, 0.2f);
    /// <summary>
    /// At 0.88 alpha it lets a little of the board through, unlike the opaque caption face.
    /// </summary>
    private static readonly Color ButtonFace = new(0.13f, 0.14f, 0.2f, 0.88f);

    /// <summary>The face of captions and panels: opaque, so their text reads over any board.</summary>
    private static readonly Color PanelFace = new(0.12f, 0.13f, 0.19f, 1f);

    // Faces dark enough for white text (at least 4.5:1).
    private static readonly Color Play = new(0.1f, 0.5f, 0.26f);
    private static readonly Color Video = new(0.13f, 0.36f, 0.75f);
    private static readonly Color Retry = new(0.3f, 0.32f, 0.42f);
    private static readonly Color Failed = new(1f, 0.45f, 0.45f);
    private static readonly Color GemBlue = new(0.4f, 0.85f, 1f);

    private readonly UiBuilder ui;
    private readonly GameObject canvas;
    private readonly GameManager gm;
    /// <summary>
    /// Read once for the title while building, and again each frame by the blast button's price, so
    /// it has to stay usable as long as the interface does.
    /// </summary>
    private readonly PreferenceStore store;
    private Toast? toast;

    /// <summary>
    /// Leaves the buttons without handlers, which is why it is private: Build connects them once
    /// every field is filled.
    /// </summary>
    private Screens(UiBuilder ui, GameObject canvas, GameManager gm, PreferenceStore store)
    {
        this.ui = ui;
        this.canvas = canvas;
        this.gm = gm;
        this.store = store;
        // Has to run before BuildHelp, which passes the gem label made here to the gem flight by
        // value; built later, the flight would receive whatever the field held before.
        BuildTopBar();
        StartMenu = BuildStartMenu();
        Settings = BuildSettings();
        PlayHud = BuildPlayHud();
        BuildHelp();
        Win = BuildWin();
        (LossOffer, FinalLoss) = BuildLoss();
        ThemeBrowser = BuildThemeBrowser();
        BuildErrorText();
        BuildToast();
    }

    /// <summary>The menu before play: the play button, the settings and palette switches, the theme button.</summary>
    public Screen StartMenu { get; }

    /// <summary>The settings opened from the start menu: sound, vibration and the leaderboard.</summary>
    public Screen Settings { get; }

    /// <summary>The controls of play: the aim bar, the tilt, blast and reset buttons, and the move's boosters.</summary>
    public Screen PlayHud { get; }

    /// <summary>The level won: the button to the next level.</summary>
    public Screen Win { get; }

    /// <summary>The first loss of a level: the offer of a second chance, or try again.</summary>
    public Screen LossOffer { get; }

    /// <summary>A loss after the second chance was used: try again.</summary>
    public Screen FinalLoss { get; }

    /// <summary>The theme browser: back, previous, next, the theme's name and its select or buy button.</summary>
    public Screen ThemeBrowser { get; }

    public static Screens Build(GameScene scene, GameManager gm)
    {
        var ui = new UiBuilder(scene);
        var screens = new Screens(ui, ui.Root("Canvas"), gm, scene.Engine.Store);
        // Uses the same builder and canvas as the screens, but the overlays belong to no Screen,
        // so hiding a screen does not reach them through its list.
        gm.serviceOverlays = ServiceOverlays.Build(ui, screens.canvas);
        // Reads the buttons from the controller's fields, so it must follow the constructor: a
        // field still null at this point is passed over silently and its button would do nothing.
        BindButtons(gm);
        return screens;
    }

    /// <summary>Answers a press on a price the player cannot pay.</summary>
    public void NotEnoughGems() => toast?.Show("Not enough gems");

    /// <summary>Every screen, in the order they are built.</summary>
    public IEnumerable<Screen> All => [StartMenu, Settings, PlayHud, Win, LossOffer, FinalLoss, ThemeBrowser];

    /// <summary>
    /// Hides a new screen and hands it back, so a section can build and hide in one expression.
    /// Only the start menu is returned without it, which leaves that one as the screen showing
    /// after the build.
    /// </summary>
    private static Screen Hidden(Screen screen)
    {
        screen.Hide();
        return screen;
    }

    /// <summary>
    /// The pills made here are in no screen's list, so they stay in place while the screens change.
    /// </summary>
    private void BuildTopBar()
    {
        // A little left of centre, leaving the gem pill room to grow to six digits.
        var levelPill = ui.Panel(canvas, "LevelPill", new Vector2(0.5f, 0f), new Vector2(-34f, 56f), new Vector2(204f, 56f), ButtonFace, 1f);
        gm.l_level = ui.Label(levelPill, "l_level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(204f, 56f), "LEVEL 1", 36f);
        // Offsets run from the anchor to the element's centre: 136 wide at -82 puts the right edge
        // at -14, the margin PillFit keeps by default, so the first fit does not shift that edge.
        var gemPill = ui.Panel(canvas, "GemCounter", new Vector2(1f, 0f), new Vector2(-82f, 56f), new Vector2(136f, 50f), ButtonFace, 1f);
        ui.Icon(gemPill, "GemIcon", SpriteNames.Gem, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(34f, 34f), GemBlue);
        gm.l_gem = ui.Label(gemPill, "l_gem", new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 44f), "0", 30f);
        // With font size 30 and 0.6 per character, six digits take 108 units; adding 46 for the
        // icon and 20 of padding makes the pill 174 wide, centred at -101. One digit is counted as
        // two, giving 102.
        gemPill.AddComponent(new PillFit { Number = gm.l_gem, CharacterWidth = 0.6f });
        gm.l_score = ui.Caption(canvas, "l_score", new Vector2(0f, 0f), new Vector2(90f, 56f), new Vector2(120f, 44f), "0", 28f, PanelFace);
        // Starts hidden and is in no screen's list, so it shows only when something activates it
        // directly.
        gm.l_score.Owner.SetActive(false);
    }

    private Screen BuildStartMenu()
    {
        gm.b_play = ui.Button(canvas, "b_play", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(150f, 150f), Play, SpriteNames.Play, circle: true);
        gm.b_setting = ui.Button(canvas, "b_setting", new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Settings);
        // Corner buttons are 76 wide and 88 apart (-60, then -148), which leaves a gap of 12; the
        // settings column uses the same step upward.
        gm.b_light = ui.Button(canvas, "b_light", new Vector2(1f, 1f), new Vector2(-148f, -60f), new Vector2(76f, 76f), ButtonFace, SpriteNames.LightDark);
        // Placed at the centre of the same button as the dark icon and built inactive, so that the
        // two are not drawn over each other.
        ui.Icon(gm.b_light, "BrightIcon", SpriteNames.LightBright, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f), Color.White).Owner.SetActive(false);
        gm.b_theme = ui.Button(canvas, "b_theme", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Theme);
        // A title on the very first start menu only: the player data has seen no start yet.
        var title = ui.Panel(canvas, "Title", new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(420f, 150f), PanelFace, 0.3f);
        ui.Label(title, "TitleText", new Vector2(0.5f, 0f), new Vector2(0f, 54f), new Vector2(400f, 70f), "SALVOBOX", 64f);
        ui.Label(title, "TitleLine", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(400f, 40f), "Aim, fire, break every block", 26f);
        // Decided once, when the scene is built; a change of the count afterwards does not touch
        // the title until the next build.
        title.SetActive(store.GetInt(PlayerKeys.SessionCount) == 0);
        // The title goes in apart from the main list because its visibility follows the session
        // count, not just the menu being open.
        return new Screen("start menu", [gm.b_play, gm.b_setting, gm.b_light, gm.b_theme], shownByRules: [title]);
    }

    private Screen BuildSettings()
    {
        // The column continues upward from the settings button at -60 in steps of 88: -148, -236,
        // -324. A further button would go at -412.
        gm.b_sound = ui.Button(canvas, "b_sound", new Vector2(0f, 1f), new Vector2(60f, -148f), new Vector2(76f, 76f), ButtonFace, SpriteNames.SoundOn);
        gm.b_vibe = ui.Button(canvas, "b_vibe", new Vector2(0f, 1f), new Vector2(60f, -236f), new Vector2(76f, 76f), ButtonFace, SpriteNames.VibeOn);
        gm.b_leader = ui.Button(canvas, "b_leader", new Vector2(0f, 1f), new Vector2(60f, -324f), new Vector2(76f, 76f), ButtonFace, SpriteNames.Leaderboard);
        return Hidden(new Screen("settings", [gm.b_sound, gm.b_vibe, gm.b_leader]));
    }

    private Screen BuildPlayHud()
    {
        gm.b_reset = ui.Button(canvas, "b_reset", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Reset);
        gm.b_angle = ui.Button(canvas, "b_angle", new Vector2(0f, 0f), new Vector2(52f, 132f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Angle);
        gm.b_blast = ui.Button(canvas, "b_blast", new Vector2(1f, 1f), new Vector2(-66f, -84f), new Vector2(88f, 88f), new Color(0.85f, 0.35f, 0.2f), SpriteNames.Blast, circle: true);
        // A free blast makes the price 0, so the button dims only when the blast must be paid for
        // and the gems fall short. The store is asked each frame, so using up the free blast shows
        // without a call from here.
        gm.b_blast.AddComponent(new PriceTag { Price = () => GameManager.HasFreeBlast(store.GetInt(PlayerKeys.FreeBlast)) ? 0 : GameManager.BlastPrice });
        // Centred 14 below the button's bottom edge and 28 high, so it starts right at that edge.
        // The edge lies 40 above the screen's bottom (84 less 44), which leaves 12 free under the
        // caption. PriceTag gathers labels in its OnCreate, so the caption must exist by then to
        // dim with the button.
        gm.l_blastcost = ui.Caption(gm.b_blast, "l_blastcost", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(76f, 28f), "free", 22f, PanelFace);
        gm.b_recall = ui.Button(canvas, "b_recall", new Vector2(0f, 1f), new Vector2(66f, -84f), new Vector2(88f, 88f), ButtonFace, SpriteNames.Recall, circle: true);
        ui.Caption(gm.b_recall, "RecallText", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(84f, 28f), "recall", 22f, PanelFace);
        gm.b_lessblocks = ui.Button(canvas, "b_lessblocks", new Vector2(0f, 1f), new Vector2(66f, -190f), new Vector2(72f, 72f), ButtonFace, SpriteNames.Blast);
        gm.b_moreballs = ui.Button(canvas, "b_moreballs", new Vector2(1f, 1f), new Vector2(-66f, -190f), new Vector2(72f, 72f), ButtonFace, SpriteNames.Gem);
        // The slider has no builder method of its own here, so its element is placed by hand:
        // centred along the bottom edge, 280 wide.
        var bar = ui.Element(ui.Object(canvas, "control_bar"));
        bar.Anchor = new Vector2(0.5f, 1f);
        bar.Offset = new Vector2(0f, -26f);
        bar.Size = new Vector2(280f, 14f);
        gm.control_bar = bar.Owner.AddComponent(new Slider { Min = -9f, Max = 9f, Knob = Accent });
        return Hidden(new Screen(
            "play HUD",
            [gm.control_bar.Owner, gm.b_angle, gm.b_blast, gm.b_reset],
            shownByRules: [gm.b_recall, gm.b_lessblocks, gm.b_moreballs]));
    }

    private void BuildHelp()
    {
        var hand = ui.Icon(canvas, "img_helphand", SpriteNames.Hand, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(96f, 96f), Color.White);
        // A child of the hand, so hiding the hand takes the pill and both its texts along. It
        // starts 18 below the hand: centred at 62, half of its height being 44.
        var pill = ui.Panel(hand.Owner, "HelpPill", new Vector2(0.5f, 1f), new Vector2(0f, 62f), new Vector2(460f, 88f), PanelFace, 0.5f);
        ui.Label(pill, "HelpText", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(440f, 40f), LevelHint.Hints[1]!, 28f);
        // The keyboard's way, shown with the hand in the first level only.
        ui.Label(pill, "KeyHint", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(440f, 32f), "or ← → to aim, Space to fire", 22f);
        hand.Owner.SetActive(false);
        gm.img_helphand = hand.Owner;

        var hints = ui.Object(canvas, "LevelHints");
        ui.Element(hints).Stretch = true;
        // Starts empty; the LevelHint component added to the parent receives this label as the
        // text it works on.
        var hint = ui.Caption(hints, "HintText", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(470f, 92f), "", 27f, PanelFace);
        hints.AddComponent(new LevelHint { Game = gm, Text = hint });

        var flight = ui.Object(canvas, "GemFlight");
        ui.Element(flight).Stretch = true;
        var flyer = ui.Panel(flight, "GemReward", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(150f, 64f), PanelFace, 1f);
        ui.Icon(flyer, "GemRewardIcon", SpriteNames.Gem, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f), GemBlue);
        // Made from the same constant as the reward, so a change of GemsPerWin shows here without
        // an edit.
        ui.Label(flyer, "GemRewardText", new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 50f), "+" + GameManager.GemsPerWin, 34f).Color = Accent;
        // Count is the top bar's own label, taken now rather than looked up later, so replacing
        // gm.l_gem afterwards would not reach the flight.
        flight.AddComponent(new GemFlight { Game = gm, Flyer = flyer, Count = gm.l_gem });
    }

    private Screen BuildWin()
    {
        gm.b_next = ui.Button(canvas, "b_next", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(280f, 84f), Play, SpriteNames.Next, text: "NEXT LEVEL");
        return Hidden(new Screen("win", [gm.b_next]));
    }

    private (Screen Offer, Screen Final) BuildLoss()
    {
        // Created with zero size, since Stretch gives it its extent; without that line there would
        // be nothing to dim the board.
        var background = ui.Panel(canvas, "img_background", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.62f), 0f);
        ui.Element(background).Stretch = true;
        ui.Element(background).BlocksInput = true;
        gm.img_background = background;

        // One panel holds both loss screens: its heading, then the offer or the last word, then try again.
        var panel = ui.Panel(canvas, "LossPanel", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(460f, 440f), PanelFace, 0.14f);
        ui.Label(panel, "LossTitle", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 52f), "LEVEL FAILED", 42f).Color = Failed;

        // Holds everything that belongs to the offer alone, so hiding this one object leaves the
        // panel, its heading and the try again button for the final loss.
        var offer = ui.Object(panel, "img_secondchance");
        ui.Element(offer).Stretch = true;
        ui.Label(offer, "OfferTitle", new Vector2(0.5f, 0f), new Vector2(0f, 114f), new Vector2(400f, 40f), "SECOND CHANCE", 30f).Color = Accent;
        ui.Label(offer, "OfferText", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(400f, 64f), "Push the blocks back\nthree rows and play on", 24f);
        gm.img_secondchance = offer;
        // The two ways to pay stand side by side: 196 wide at -104 and 104, they leave 12 between
        // them and fit the panel's 460. This one costs no gems, so it carries no PriceTag.
        gm.b_savevideo = ui.Button(offer, "b_savevideo", new Vector2(0.5f, 0f), new Vector2(-104f, 256f), new Vector2(196f, 76f), Video, SpriteNames.Video, text: "FREE");
        gm.b_savegem = ui.Button(offer, "b_savegem", new Vector2(0.5f, 0f), new Vector2(104f, 256f), new Vector2(196f, 76f), Play, SpriteNames.Gem, text: NumberText.Of(GameManager.SecondChancePrice));
        // Takes the same constant as the button's text, so the price shown and the price that dims
        // it cannot differ.
        gm.b_savegem.AddComponent(new PriceTag { Price = () => GameManager.SecondChancePrice });

        // Occupies the same part of the panel as the offer's text (130 to 250 from the top,
        // against 138 to 202), so the two must not show together.
        var lastWord = ui.Label(panel, "FinalText", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(400f, 120f), "The blocks reached the line\nand the second chance is used.\nTry the level again!", 26f).Owner;
        gm.b_taptoskip = ui.Button(panel, "b_taptoskip", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(300f, 72f), Retry, SpriteNames.Reset, text: "TRY AGAIN");

        // Both loss screens list the background, the panel and the try again button. When going
        // from one to the other, hide the old screen before showing the new one, or the shared
        // parts disappear with it.
        var offerScreen = Hidden(new Screen("loss offer", [background, panel, offer, gm.b_savevideo, gm.b_savegem, gm.b_taptoskip]));
        var finalScreen = Hidden(new Screen("final loss", [background, panel, lastWord, gm.b_taptoskip]));
        return (offerScreen, finalScreen);
    }

    private Screen BuildThemeBrowser()
    {
        gm.l_theme_name = ui.Caption(canvas, "l_theme_name", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(300f, 60f), "", 38f, PanelFace);
        gm.b_theme_previous = ui.Button(canvas, "b_theme_previous", new Vector2(0.5f, 1f), new Vector2(-176f, -206f), new Vector2(84f, 84f), ButtonFace, SpriteNames.ArrowLeft, circle: true);
        gm.b_theme_next = ui.Button(canvas, "b_theme_next", new Vector2(0.5f, 1f), new Vector2(176f, -206f), new Vector2(84f, 84f), ButtonFace, SpriteNames.ArrowRight, circle: true);
        // Built without an icon or text: its content is the check, or the gem with the price,
        // added below as separate parts.
        gm.b_theme_select = ui.Button(canvas, "b_theme_select", new Vector2(0.5f, 1f), new Vector2(0f, -206f), new Vector2(200f, 84f), Play);
        // Sits on the button's centre, where it would overlap the gem and the price. All three are
        // created active, so the controller has to choose which of them show.
        gm.img_theme_check = ui.Icon(gm.b_theme_select, "img_theme_check", SpriteNames.Check, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f), Color.White).Owner;
        gm.img_theme_star = ui.Icon(gm.b_theme_select, "img_theme_star", SpriteNames.Gem, new Vector2(0.5f, 0.5f), new Vector2(-44f, 0f), new Vector2(40f, 40f), GemBlue).Owner;
        gm.l_theme_value = ui.Label(gm.b_theme_select, "l_theme_value", new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(100f, 50f), NumberText.Of(GameManager.ThemePrice), 34f);
        // The price shows only on a theme the player does not own yet.
        gm.b_theme_select.AddComponent(new PriceTag { Price = () => gm.l_theme_value?.Owner.ActiveSelf == true ? GameManager.ThemePrice : 0 });
        // Takes the same place as the play HUD's reset button, which works because the two screens
        // are not shown together.
        gm.b_theme_back = ui.Button(canvas, "b_theme_back", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Back);
        return Hidden(new Screen("theme browser", [gm.l_theme_name.Owner, gm.b_theme_previous, gm.b_theme_next, gm.b_theme_select, gm.b_theme_back]));
    }

    private void BuildToast()
    {
        var holder = ui.Object(canvas, "Toast");
        ui.Element(holder).Stretch = true;
        var message = ui.Caption(holder, "ToastText", new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(340f, 62f), "", 28f, PanelFace);
        // Until this runs the toast field is null and NotEnoughGems does nothing.
        toast = holder.AddComponent(new Toast { Message = message });
    }

    private void BuildErrorText()
    {
        gm.l_error = ui.Caption(canvas, "l_error", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(480f, 320f), "", 26f, PanelFace);
        gm.l_error.Color = new Color(1f, 0.75f, 0.7f);
        // Hidden until there is an error to show, and in no screen's list, so a change of screen
        // does not clear it.
        gm.l_error.Owner.SetActive(false);
    }

    private static void BindButtons(GameManager gm)
    {
        // Tolerates a null field and an object without a Button component, leaving both alone. The
        // handler is assigned, not added, so it replaces one set earlier.
        void Bind(GameObject? button, Action handler)
        {
            if (button?.GetComponent<Button>() is { } b)
            {
                b.OnClick = handler;
            }
        }

        Bind(gm.b_play, gm.StartGame);
        Bind(gm.b_setting, gm.ToggleSetting);
        Bind(gm.b_sound, gm.ToggleSound);
        Bind(gm.b_vibe, gm.ToggleVibrate);
        Bind(gm.b_light, () => gm.ToggleLight(true));
        Bind(gm.b_leader, gm.ToggleLeaderboard);
        Bind(gm.b_angle, gm.ToggleAngle);
        Bind(gm.b_recall, gm.RecallBalls);
        Bind(gm.b_reset, gm.ToggleReset);
        Bind(gm.b_blast, gm.ToggleBlastGem);
        Bind(gm.b_savegem, gm.ToggleSaveGem);
        Bind(gm.b_savevideo, gm.ToggleSaveVideo);
        Bind(gm.b_next, gm.NextLevel);
        Bind(gm.b_taptoskip, gm.NewGame);
        Bind(gm.b_theme, gm.ToggleTheme);
        // One handler serves both arrows; the flag gives the direction, true for next and false
        // for previous.
        Bind(gm.b_theme_next, () => gm.ToggleThemeNext(true));
        Bind(gm.b_theme_previous, () => gm.ToggleThemeNext(false));
        Bind(gm.b_theme_select, gm.ToggleThemeSelect);
        Bind(gm.b_theme_back, gm.ToggleThemeBack);
        if (gm.l_level != null)
        {
            // Bind only finds a Button that is already there, so the level label is given one here
            // to make it answer a press.
            gm.l_level.Owner.AddComponent(new Button { OnClick = gm.ToggleMediationCheck });
        }
    }
}
