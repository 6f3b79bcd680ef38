using System.Globalization;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Services;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Services;

/// <summary>
/// The screens of the desktop stand-ins for the outside services: the rewarded advert with its countdown,
/// the mediation debugger, the leaderboard and the rating prompt. Each covers the game and takes every
/// press while it is open, so the game below takes no input.
/// </summary>
public sealed class ServiceOverlays : Behaviour
{
    private static readonly Color Sheet = new(0.07f, 0.08f, 0.12f, 0.96f);
    private static readonly Color Card = new(0.13f, 0.14f, 0.2f, 1f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);

    private GameObject advert = null!;
    private Label advertCountdown = null!;
    private Label advertClose = null!;
    private readonly Button?[] starButtons = new Button?[5];
    private readonly Image?[] starIcons = new Image?[5];
    private GameObject debugger = null!;
    private Label debuggerText = null!;
    private GameObject leaderboard = null!;
    private Label leaderboardText = null!;
    private GameObject rating = null!;
    private GameObject notice = null!;
    private Label noticeText = null!;
    private GameObject[] advertButtons = [];
    private GameObject[] debuggerButtons = [];
    private GameObject[] leaderboardButtons = [];
    private GameObject[] ratingButtons = [];
    private float noticeLeft;
    private int shownSeconds = -1;

    /// <summary>What the debugger's text was last made from: it is made again only when one of them changes.</summary>
    private (bool Initialised, string? Key, string Unit, int Ready, int Failed, long RetryTenths, float FillRate)? shownDebugger;

    /// <summary>How long a notice about the player data stays on screen, in real seconds.</summary>
    public const float NoticeSeconds = 10f;

    private IAdvertScreen? Ads => Scene.Engine.Services.Screens.Advert;

    private ILeaderboardScreen? Boards => Scene.Engine.Services.Screens.Leaderboard;

    private IRatingScreen? Rating => Scene.Engine.Services.Screens.Rating;

    /// <summary>True while one of the screens covers the game.</summary>
    public bool AnyOpen =>
        Ads?.ShowingUnit != null || Ads?.DebuggerOpen == true || Boards?.IsOpen == true || Rating?.IsOpen == true;

    /// <summary>
    /// The buttons of the screen on top, in focus order, or none; the last is focused when it opens (close, or
    /// "not now": keys never rate or leave an advert by a stray press).
    /// </summary>
    public IReadOnlyList<GameObject> FocusOrder =>
        Ads?.ShowingUnit != null ? advertButtons
        : Ads?.DebuggerOpen == true ? debuggerButtons
        : Boards?.IsOpen == true ? leaderboardButtons
        : Rating?.IsOpen == true ? ratingButtons
        : Array.Empty<GameObject>();

    public static ServiceOverlays Build(UiBuilder ui, GameObject canvas)
    {
        var root = ui.Object(canvas, "ServiceOverlays");
        ui.Element(root).Stretch = true;
        var view = root.AddComponent(new ServiceOverlays());

        view.advert = view.Screen(ui, root, "AdvertScreen", "STAND-IN ADVERT", out var advertCard);
        ui.Label(advertCard, "AdvertText", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(420f, 90f), "A rewarded video would play here.\nWatch to the end for your reward.", 24f);
        view.advertCountdown = ui.Label(advertCard, "AdvertCountdown", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(420f, 60f), "", 40f);
        view.advertCountdown.Color = Gold;
        var close = ui.Button(advertCard, "AdvertClose", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(400f, 64f), new Color(1f, 1f, 1f, 0.16f), "close", text: "CLOSE");
        view.advertClose = close.GetChild(1).GetComponent<Label>()!;
        close.GetComponent<Button>()!.OnClick = () => view.Ads?.CloseAdvert();
        view.advertButtons = [close];

        view.debugger = view.Screen(ui, root, "DebuggerScreen", "MEDIATION DEBUGGER", out var debugCard);
        view.debuggerText = ui.Label(debugCard, "DebuggerText", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(430f, 240f), "", 22f);
        var debugClose = ui.Button(debugCard, "DebuggerClose", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(220f, 64f), new Color(1f, 1f, 1f, 0.16f), "close", text: "CLOSE");
        debugClose.GetComponent<Button>()!.OnClick = () => view.Ads?.CloseMediationDebugger();
        view.debuggerButtons = [debugClose];

        view.leaderboard = view.Screen(ui, root, "LeaderboardScreen", "LEADERBOARD", out var boardCard);
        ui.Icon(boardCard, "LeaderboardIcon", "leaderboard", new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(70f, 70f), Gold);
        view.leaderboardText = ui.Label(boardCard, "LeaderboardText", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(420f, 90f), "", 28f);
        var boardClose = ui.Button(boardCard, "LeaderboardClose", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(220f, 64f), new Color(1f, 1f, 1f, 0.16f), "close", text: "CLOSE");
        boardClose.GetComponent<Button>()!.OnClick = () => view.Boards?.Close();
        view.leaderboardButtons = [boardClose];

        view.rating = view.Screen(ui, root, "RatingScreen", "ENJOYING SALVOBOX?", out var rateCard);
        ui.Label(rateCard, "RatingText", new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(420f, 50f), "Tap a star to rate the game", 24f);
        var rateButtons = new GameObject[6];
        for (int stars = 1; stars <= 5; stars++)
        {
            int given = stars;
            var star = ui.Button(rateCard, "Star" + stars, new Vector2(0.5f, 0.56f), new Vector2((stars - 3) * 76f, 0f), new Vector2(68f, 68f), new Color(1f, 1f, 1f, 0.08f), "star", circle: true);
            var press = star.GetComponent<Button>()!;
            press.OnClick = () => view.Rating?.Rate(given);
            rateButtons[stars - 1] = star;
            view.starButtons[stars - 1] = press;
            view.starIcons[stars - 1] = star.GetChild(0).GetComponent<Image>()!;
        }

        // A plain notice when the player data cannot be read or saved; it covers nothing the player needs.
        view.notice = ui.Panel(root, "StorageNotice", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(500f, 150f), new Color(0.45f, 0.1f, 0.08f, 0.92f), 0.12f);
        view.noticeText = ui.Label(view.notice, "StorageNoticeText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 140f), "", 19f);
        view.notice.SetActive(false);

        rateButtons[5] = ui.Button(rateCard, "RatingNotNow", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(220f, 64f), new Color(1f, 1f, 1f, 0.16f), text: "NOT NOW");
        rateButtons[5].GetComponent<Button>()!.OnClick = () => view.Rating?.NotNow();
        view.ratingButtons = rateButtons;
        return view;
    }

    /// <summary>Closes the screen on top: an advert closed this way grants nothing unless it was watched.</summary>
    public bool CloseTop()
    {
        if (Ads?.ShowingUnit != null)
        {
            Ads.CloseAdvert();
        }
        else if (Ads?.DebuggerOpen == true)
        {
            Ads.CloseMediationDebugger();
        }
        else if (Boards?.IsOpen == true)
        {
            Boards.Close();
        }
        else if (Rating?.IsOpen == true)
        {
            Rating?.NotNow();
        }
        else
        {
            return false;
        }

        Refresh();
        return true;
    }

    public override void OnCreate() => Refresh();

    /// <summary>The service screens answer while the game is paused.</summary>
    public override bool RunsWhenPaused => true;

    public override void OnFrame()
    {
        ShowStorageNotice();
        Refresh();
    }

    /// <summary>The text of the notice on screen, or null when none is.</summary>
    public string? StorageNotice => notice.ActiveSelf ? noticeText.Text : null;

    private void ShowStorageNotice()
    {
        var store = Scene.Engine.Store;
        if (store.Notice is string text)
        {
            store.NoticeShown();
            noticeText.Text = Wrap(text, 46);
            noticeLeft = NoticeSeconds;
            notice.SetActive(true);
        }
        else if (noticeLeft > 0f)
        {
            noticeLeft -= Scene.Engine.Clock.UnscaledDeltaTime;
            if (noticeLeft <= 0f)
            {
                notice.SetActive(false);
            }
        }
    }

    /// <summary>Breaks text into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    private static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' '))
        {
            string rest = word;
            while (rest.Length > 0)
            {
                int room = width - line.Length - (line.Length > 0 ? 1 : 0);
                if (room <= 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                else if (rest.Length <= room)
                {
                    if (line.Length > 0)
                    {
                        line.Append(' ');
                    }

                    line.Append(rest);
                    rest = "";
                }
                else if (line.Length > 0 && rest.Length <= width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                else
                {
                    // A word longer than a line (a path) is cut where the line ends.
                    int take = room;
                    line.Append(line.Length > 0 ? " " : "").Append(rest[..take]);
                    rest = rest[take..];
                    lines.Add(line.ToString());
                    line.Clear();
                }
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return string.Join("\n", lines);
    }

    private void Refresh()
    {
        var ads = Ads;
        bool showingAdvert = ads?.ShowingUnit != null;
        advert.SetActive(showingAdvert);
        if (showingAdvert)
        {
            int seconds = ads!.RewardEarned ? 0 : (int)MathF.Ceiling(ads.AdvertRemaining);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                advertCountdown.Text = seconds == 0 ? "Reward earned!" : $"Reward in {seconds} s";
                UiBuilder.Recaption(advertClose.Owner.Parent!, seconds == 0 ? "CLOSE" : "CLOSE WITHOUT REWARD");
            }
        }
        else
        {
            shownSeconds = -1;
        }

        bool debugging = ads?.DebuggerOpen == true;
        debugger.SetActive(debugging);
        if (debugging)
        {
            ShowDebugger(ads!);
        }
        else
        {
            shownDebugger = null;
        }

        bool boards = Boards?.IsOpen == true;
        if (boards && !leaderboard.ActiveSelf)
        {
            leaderboardText.Text = LeaderboardReport();
        }

        leaderboard.SetActive(boards);
        rating.SetActive(Rating?.IsOpen == true);
        if (rating.ActiveSelf)
        {
            LightStars();
        }
    }

    /// <summary>
    /// The stars up to the one under the pointer light up: the rating a press there would give. With no star
    /// under the pointer, the stars up to the focused one light, the rating Enter would give.
    /// </summary>
    private void LightStars()
    {
        int hovered = 0;
        int focused = 0;
        for (int i = 0; i < starButtons.Length; i++)
        {
            if (starButtons[i] is not { } b)
            {
                continue;
            }

            if (b.Hovered || b.Pressed)
            {
                hovered = i + 1;
            }
            else if (b.Focused)
            {
                focused = i + 1;
            }
        }

        int lit = hovered > 0 ? hovered : focused;

        for (int i = 0; i < starIcons.Length; i++)
        {
            if (starIcons[i] is { } icon)
            {
                icon.Color = i < lit ? Screens.ScreenStyle.Accent : Color.White;
            }
        }
    }

    /// <summary>The debugger's report of the run's one retry chain, whichever level started it; made again only when it reads differently.</summary>
    private void ShowDebugger(IAdvertScreen ads)
    {
        var link = AdvertLink.Of(Scene.Engine);
        string unit = link.adUnitIdReward;
        int ready = ads.IsRewardedAdReady(unit) ? 2 : ads.IsLoading ? 1 : 0;
        double? wait = link.NextRetryAt is double due ? Math.Max(0, due - Scene.Engine.Clock.Time) : null;
        // The wait is shown to a tenth of a second.
        long tenths = wait is double w ? (long)Math.Round(w * 10, MidpointRounding.AwayFromZero) : -1;
        var shown = (ads.IsInitialized, ads.SdkKey, unit, ready, link.retryAttemptReward, tenths, ads.FillRate);
        if (shownDebugger == shown)
        {
            return;
        }

        shownDebugger = shown;
        debuggerText.Text = string.Join(
            "\n",
            "Initialised: " + (ads.IsInitialized ? "yes" : "no"),
            "SDK key: " + DebugLog.Redact(ads.SdkKey ?? ""),
            "Rewarded unit: " + DebugLog.Redact(unit),
            "Advert ready: " + (ready == 2 ? "yes" : ready == 1 ? "loading" : "no"),
            "Consecutive failed loads: " + link.retryAttemptReward.ToString(CultureInfo.InvariantCulture),
            "Next retry: " + (wait is double left ? string.Format(CultureInfo.InvariantCulture, "in {0:0.0} s", left) : "none"),
            string.Format(CultureInfo.InvariantCulture, "Stand-in fill rate: {0:0%}", ads.FillRate));
    }

    private string LeaderboardReport()
    {
        var manager = Scene.ControllerAs<GameManager>()?.leaderboardManager;
        var boards = Boards!;
        string best = boards.Best.TryGetValue(manager?.leaderboardIDTopLevel ?? "voxelpeak_toplevel", out int level)
            ? "Best level reached: " + level.ToString(CultureInfo.InvariantCulture)
            : "No level finished yet";
        return best + "\n" + (manager?.loginSuccessful == true ? "Signed in on this computer" : "Not signed in");
    }

    private GameObject Screen(UiBuilder ui, GameObject root, string name, string title, out GameObject card)
    {
        var screen = ui.Panel(root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Sheet, 0f);
        ui.Element(screen).Stretch = true;
        ui.Element(screen).BlocksInput = true;
        card = ui.Panel(screen, name + "Card", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(470f, 420f), Card, 0.12f);
        ui.Label(card, name + "Title", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(440f, 50f), title, 32f).Color = Gold;
        screen.SetActive(false);
        return screen;
    }
}
