using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;
using Salvobox.Game.Services;
using Salvobox.Game.Settings;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The play scene's user interface: the top bar, one class per screen, the help, the toast and the
/// service screens, built in drawing order (the last built is on top). A new screen is a class beside the
/// others, a property here and a line in <see cref="All"/>.
/// </summary>
public sealed class PlayScreens
{
    private readonly Toast toast;

    private PlayScreens(UiBuilder ui, GameObject canvas, GameScene scene)
    {
        // The bands beside the column first: everything else is drawn over them.
        Sides = SidePanels.Build(ui, canvas);
        TopBar = TopBar.Build(ui, canvas);
        var store = scene.Engine.Store;
        StartMenu = StartMenuScreen.Build(ui, canvas, store);
        Settings = SettingsScreen.Build(ui, canvas, StartMenu.Settings);
        PlayHud = PlayHudScreen.Build(ui, canvas, store);
        BuildHelp(ui, canvas);
        Win = WinScreen.Build(ui, canvas);
        var loss = LossPanel.Build(ui, canvas);
        LossOffer = LossOfferScreen.Build(loss);
        FinalLoss = FinalLossScreen.Build(loss);
        ThemeBrowser = ThemeBrowserScreen.Build(ui, canvas);
        LevelMap = LevelMapScreen.Build(ui, canvas);
        Stats = StatsScreen.Build(ui, canvas);
        Editor = EditorScreen.Build(ui, canvas);
        Pause = PauseScreen.Build(ui, canvas);
        Controls = ControlsScreen.Build(ui, canvas);
        Confirm = ConfirmScreen.Build(ui, canvas);
        Error = ui.Caption(canvas, "l_error", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(480f, 320f), "", 26f, PanelFace);
        Error.Color = new Color(1f, 0.75f, 0.7f);
        Error.Owner.SetActive(false);
        var holder = ui.Object(canvas, "Toast");
        ui.Element(holder).Stretch = true;
        // Between the top bar and the box's far wall, at every tilt: it covers neither.
        var message = ui.Caption(holder, "ToastText", new Vector2(0.5f, 0.13f), Vector2.Zero, new Vector2(320f, 52f), "", 26f, PanelFace);
        toast = holder.AddComponent(new Toast { Message = message });
        Overlays = ServiceOverlays.Build(ui, canvas);
        All = [StartMenu, Settings, PlayHud, Win, LossOffer, FinalLoss, ThemeBrowser, LevelMap, Stats, Editor, Pause, Controls, Confirm];
        // The ring round the focused button: the accent against the button, a near-black band against the rest.
        scene.Engine.Ui.FocusRing = new FocusRing(FocusBright, FocusDark);
    }

    public TopBar TopBar { get; }

    public StartMenuScreen StartMenu { get; }

    public SettingsScreen Settings { get; }

    public PlayHudScreen PlayHud { get; }

    public WinScreen Win { get; }

    public LossOfferScreen LossOffer { get; }

    public FinalLossScreen FinalLoss { get; }

    public ThemeBrowserScreen ThemeBrowser { get; }

    public PauseScreen Pause { get; }

    public LevelMapScreen LevelMap { get; }

    public StatsScreen Stats { get; }

    /// <summary>The backdrop and the panels beside the column in a wide window.</summary>
    public SidePanels Sides { get; }

    /// <summary>The level editor, over the start menu.</summary>
    public EditorScreen Editor { get; }

    /// <summary>The play keys and their bindings.</summary>
    public ControlsScreen Controls { get; }

    /// <summary>The question before a restart or a large purchase, drawn over every screen but the services'.</summary>
    public ConfirmScreen Confirm { get; }

    /// <summary>The hand that shows the first level's aim, with its hint.</summary>
    public GameObject HelpHand { get; private set; } = null!;

    /// <summary>The holder of the level hints and their text.</summary>
    public GameObject Hints { get; private set; } = null!;

    public Label HintText { get; private set; } = null!;

    /// <summary>The holder of the won gems' flight and the flying pill.</summary>
    public GameObject GemFlight { get; private set; } = null!;

    public GameObject GemFlyer { get; private set; } = null!;

    /// <summary>Shows why a level could not be built, in place of the board.</summary>
    public Label Error { get; }

    /// <summary>The screens of the outside services, drawn over everything else.</summary>
    public ServiceOverlays Overlays { get; }

    /// <summary>Every screen, in the order they are built (the last on top): the focus looks for the top shown one.</summary>
    public IReadOnlyList<Screen> All { get; }

    /// <summary>The first level's line on the keys (or the gamepad), under the help hand's hint.</summary>
    public Label KeyHint { get; private set; } = null!;

    public static PlayScreens Build(GameScene scene)
    {
        var ui = new UiBuilder(scene);
        return new PlayScreens(ui, ui.Root("Canvas"), scene);
    }

    /// <summary>Gives every button its handler on the controller.</summary>
    public void Bind(GameManager gm)
    {
        static void On(GameObject button, Action handler) => button.GetComponent<Button>()!.OnClick = handler;

        On(StartMenu.Play, gm.StartGame);
        On(StartMenu.Settings, gm.ToggleSetting);
        On(Settings.Sound, gm.ToggleSound);
        On(Settings.Vibe, gm.ToggleVibrate);
        On(StartMenu.Light, () => gm.ToggleLight(true));
        On(Settings.Leader, gm.ToggleLeaderboard);
        On(Settings.UiSize, gm.CycleUiSize);
        On(PlayHud.Angle, gm.ToggleAngle);
        On(PlayHud.Recall, gm.RecallBalls);
        On(PlayHud.FastForward, gm.ToggleFastForward);
        On(PlayHud.Reset, gm.Boosters.AskReset);
        On(PlayHud.Blast, gm.ToggleBlastGem);
        On(PlayHud.Pause, () => gm.Pause.Open(click: true));
        On(LossOffer.SaveGem, gm.ToggleSaveGem);
        On(LossOffer.SaveVideo, gm.ToggleSaveVideo);
        On(Win.Next, gm.NextLevel);
        On(LossOffer.TryAgain, gm.NewGame);
        On(StartMenu.Theme, gm.ToggleTheme);
        On(ThemeBrowser.Next, () => gm.ToggleThemeNext(true));
        On(ThemeBrowser.Previous, () => gm.ToggleThemeNext(false));
        On(ThemeBrowser.Select, gm.ToggleThemeSelect);
        On(ThemeBrowser.Back, gm.ToggleThemeBack);
        On(Pause.Resume, gm.Pause.Resume);
        On(Pause.Restart, gm.Pause.Restart);
        On(Pause.Settings, gm.Pause.ToggleSettings);
        On(Pause.Sound, gm.ToggleSound);
        On(Pause.Vibe, gm.ToggleVibrate);
        On(Pause.Light, () => gm.ToggleLight(true));
        On(Pause.QuitToMenu, gm.Pause.QuitToMenu);
        On(Pause.QuitGame, gm.Pause.QuitGame);
        On(StartMenu.Map, gm.ToggleLevelMap);
        On(StartMenu.Stats, () => gm.ToggleStats(StartMenu));
        On(LevelMap.Back, gm.Map.Back);
        On(LevelMap.Previous, () => gm.Map.TurnPage(false));
        On(LevelMap.Next, () => gm.Map.TurnPage(true));
        for (int i = 0; i < LevelMap.Cells.Count; i++)
        {
            int index = i;
            On(LevelMap.Cells[i].Button, () => gm.Map.PressCell(index));
        }

        On(LevelMap.PlayLevel, gm.Map.PlayChosen);
        On(LevelMap.Watch, gm.Map.WatchChosen);
        On(LevelMap.Stats, () => gm.ToggleStats(LevelMap));
        On(Stats.Back, gm.StatsMenu.Back);
        On(Settings.KeysButton, gm.ControlsPanel.Open);
        On(Pause.KeysButton, gm.ControlsPanel.Open);
        On(Controls.Reset, gm.ControlsPanel.ResetToDefaults);
        On(Controls.Back, gm.ControlsPanel.Close);
        for (int i = 0; i < Controls.Rows.Count; i++)
        {
            var action = (PlayAction)i;
            On(Controls.Rows[i], () => gm.ControlsPanel.Listen(action));
        }

        On(Confirm.Accept, gm.Confirm.Accept);
        On(Confirm.Cancel, gm.Confirm.Cancel);
        foreach (var bus in (ReadOnlySpan<VolumeBus>)[VolumeBus.Effects, VolumeBus.Music])
        {
            var slider = (bus == VolumeBus.Music ? Settings.MusicVolume : Settings.EffectsVolume).Slider;
            slider.OnChanged = _ => gm.Settings.VolumeChanged(bus);
            slider.OnReleased = _ => gm.Settings.VolumeReleased(bus);
        }

        TopBar.Level.Owner.AddComponent(new Button { OnClick = gm.ToggleMediationCheck });
    }

    /// <summary>Answers a press on a price the player cannot pay.</summary>
    public void NotEnoughGems() => toast.Show("Not enough gems");

    private void BuildHelp(UiBuilder ui, GameObject canvas)
    {
        var help = ui.Object(canvas, "img_helphand");
        var place = ui.Element(help);
        place.Anchor = new Vector2(0.5f, 0.55f);
        place.Size = new Vector2(96f, 96f);
        var hand = ui.Icon(help, "HelpHandIcon", SpriteNames.Hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), Color.White);
        hand.Owner.AddComponent(new HandDrag());
        var pill = ui.Panel(help, "HelpPill", new Vector2(0.5f, 1f), new Vector2(0f, 62f), new Vector2(460f, 88f), PanelFace, 0.5f);
        ui.Label(pill, "HelpText", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(440f, 40f), LevelHint.Hints[1]!, 28f);
        // The keyboard's way, shown with the hand in the first level only.
        KeyHint = ui.Label(pill, "KeyHint", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(440f, 32f), "or ← → to aim, Space to fire", 22f);
        help.SetActive(false);
        HelpHand = help;

        Hints = ui.Object(canvas, "LevelHints");
        ui.Element(Hints).Stretch = true;
        HintText = ui.Caption(Hints, "HintText", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(470f, 92f), "", 27f, PanelFace);

        GemFlight = ui.Object(canvas, "GemFlight");
        ui.Element(GemFlight).Stretch = true;
        GemFlyer = ui.Panel(GemFlight, "GemReward", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(150f, 64f), PanelFace, 1f);
        ui.Icon(GemFlyer, "GemRewardIcon", SpriteNames.Gem, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f), GemBlue);
        ui.Label(GemFlyer, "GemRewardText", new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 50f), "+" + Wallet.GemWallet.GemsPerWin, 34f).Color = Accent;
    }
}
