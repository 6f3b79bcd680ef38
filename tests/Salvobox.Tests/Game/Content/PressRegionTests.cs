/*
 * Starts a game through GameHarness for each pair of window shape and camera tilt, and compares
 * the rectangles of the shown controls with the points that PressRegions gives as aim presses. One
 * test looks at the screen while aiming, the other after a shot has begun a volley. Both seed the
 * tilt before the start, then set the window size and only then begin play, so presses and
 * rectangles come from the same camera and window.
 */
using System.Numerics;
using Salvobox.Engine.Ui;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Menus;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Content;

/// <summary>No control shown while aiming lies over a point where the automatic players press to aim, at any tilt or window shape.</summary>
public class PressRegionTests
{
    /// <summary>
    /// Five windows with four tilts each give 20 cases to every theory that names this method.
    /// </summary>
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (388, 689), (1920, 1080), (1000, 1000), (270, 480) })
        {
            foreach (int tilt in new[] { 1, 20, 30, 45 })
            {
                data.Add(w, h, tilt);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PlayScreenControls_LieClearOfTheAimPresses(int width, int height, int tilt)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: store => store.SetInt(PlayerKeys.Angle, tilt));
        h.Engine.ScreenSize = new Vector2(width, height);
        h.Play();
        var gm = h.Gm;
        // A hidden control would drop out of the list below and pass unchecked, so the aim screen
        // must be showing whole first.
        Assert.True(gm.Screens.All.Single(s => s.Name == PressRegions.AimScreen).Controls.All(c => c.ActiveInHierarchy));
        var presses = PressRegions.AimPresses(gm.CameraInner).ToList();
        Assert.NotEmpty(presses);
        var controls = h.Engine.Ui.Elements
            .Where(e => e.Owner.ActiveInHierarchy && (e.Owner.GetComponent<Button>() != null || e.BlocksInput))
            .ToList();
        Assert.Contains(controls, e => e.Owner == gm.PauseButton);
        foreach (var control in controls)
        {
            var r = control.Rect;
            // The comparisons are strict, so a press on the very edge is not covered. The fallback
            // is NaN because the usual default, (0, 0), could pass for a real press.
            var inside = presses.FirstOrDefault(p => p.X > r.X && p.X < r.X + r.Width && p.Y > r.Y && p.Y < r.Y + r.Height, new Vector2(float.NaN));
            Assert.True(float.IsNaN(inside.X), $"{control.Owner.Name} at {r} covers the aim press at {inside} on {width} x {height}, tilt {tilt}");
        }
    }

    /// <summary>
    /// In a volley the recall and the fast-forward come on where the aim bar and the boosters were: no control
    /// then shown covers another, and neither of the volley's own lies over the board where the players aim.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void VolleyControls_LieClearOfEachOtherAndOfTheAimPresses(int width, int height, int tilt)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: store => store.SetInt(PlayerKeys.Angle, tilt));
        h.Engine.ScreenSize = new Vector2(width, height);
        h.Play();
        var gm = h.Gm;
        // Read before the shot, while the game is still aiming.
        var presses = PressRegions.AimPresses(gm.CameraInner).ToList();
        h.Shoot(0f, 3f);
        var controls = h.Engine.Ui.Elements
            .Where(e => e.Owner.ActiveInHierarchy && e.Owner.GetComponent<Button>() != null)
            .ToList();
        var volleyOwn = controls.Where(e => e.Owner == gm.b_recall || e.Owner == gm.FastForwardButton).ToList();
        // With either control missing, the last loop would check too little and still pass.
        Assert.Equal(2, volleyOwn.Count);

        // Rectangles that only share an edge do not overlap: with one ending at 10 and the next
        // starting there, 10 < 10 is false.
        static bool Overlap(ScreenRect a, ScreenRect b) =>
            a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{controls[i].Owner.Name} and {controls[j].Owner.Name} overlap on {width} x {height}");
            }
        }

        foreach (var control in volleyOwn)
        {
            var r = control.Rect;
            Assert.DoesNotContain(presses, p => r.Contains(p));
        }
    }
}
