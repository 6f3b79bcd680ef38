using System.Globalization;
using Salvobox.Desktop.Services;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

/// <summary>Set-ups and looks shared by the menu tests, on top of the headless harness.</summary>
internal static class MenuMoves
{
    /// <summary>A strong stack in the left column, which straight shots at x = 0 never reach.</summary>
    public static readonly string LeftStack = GameHarness.Level(50, (7, 0, "19"));

    public static DesktopHaptics Haptics(this GameHarness h) => h.Services.Haptics;

    public static LoggedProgressionAnalytics Progression(this GameHarness h) => h.Services.Progression;

    /// <summary>Level 3 with the left stack one row from the loss line, lost by one move: the offer is on screen.</summary>
    public static GameHarness Lost(out GameObject stack, Action<PreferenceStore>? seed = null)
    {
        var h = GameHarness.Start(3, LeftStack, seed: seed);
        stack = h.StackAt(7, 0);
        stack.Position = stack.Position with { Z = -5f };
        h.Play();
        h.ShootAndRecall();
        Assert.Equal(Salvobox.Game.Controller.GameManager.StateLost, h.Gm.state);
        Assert.True(h.Gm.b_savegem!.ActiveSelf);
        return h;
    }

    /// <summary>Reloads the play scene as the next level start does and runs its first frame.</summary>
    public static void NextLevelStart(this GameHarness h)
    {
        var old = h.Gm;
        int loads = h.Engine.SceneLoads;
        old.NewGame();
        h.Step();
        Assert.Equal(loads + 1, h.Engine.SceneLoads);
        Assert.NotSame(old, h.Gm);
    }

    /// <summary>
    /// A theme text of the given number of lines. Theme t has colours (20t, 40i, 128) for i = 0 to 4, so that
    /// every colour of every theme differs, and the name "Theme t".
    /// </summary>
    public static string ThemeText(int count) => string.Join(
        "\n",
        Enumerable.Range(1, count).Select(t =>
            string.Join(",", Enumerable.Range(0, 5).Select(i => Hex(20 * t) + Hex(40 * i) + "80")) + ",Theme " + Num(t)));

    /// <summary>Colour i of theme t of <see cref="ThemeText"/>.</summary>
    public static Color ThemeColor(int theme, int index) => Color.FromBytes((byte)(20 * theme), (byte)(40 * index), 128);

    /// <summary>The material colours of a stack's pieces, bottom first, wherever its label stands.</summary>
    public static List<Color> PieceColors(this GameObject stack) => stack.Children
        .Where(c => c.Name != "l_num")
        .Select(c => c.GetChild(0).GetComponent<MeshRenderer>()!.Color)
        .ToList();

    public static List<Color> PieceSplashColors(this GameObject stack) => stack.Children
        .Where(c => c.Name != "l_num")
        .Select(c => c.GetChild(0).GetComponent<Salvobox.Game.Pieces.BlockManager>()!.initial_color)
        .ToList();

    public static void AssertColor(Color expected, Color actual, int precision = 5)
    {
        Assert.Equal(expected.R, actual.R, precision);
        Assert.Equal(expected.G, actual.G, precision);
        Assert.Equal(expected.B, actual.B, precision);
        Assert.Equal(expected.A, actual.A, precision);
    }

    private static string Hex(int value) => value.ToString("x2", CultureInfo.InvariantCulture);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
