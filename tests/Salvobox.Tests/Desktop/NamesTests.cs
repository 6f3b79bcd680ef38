/*
 * Collects the sprite and clip names used in a started game's scene and checks them against the
 * named constants and the desktop's painter and synthesiser tables. The scene test sees only what
 * is there when level 1 starts; the table test needs no scene and so also covers names that level
 * does not show.
 */
using Salvobox.Desktop.Audio;
using Salvobox.Desktop.Ui;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Tests.Game;

namespace Salvobox.Tests.Desktop;

/// <summary>The sprite and sound names the game uses are the ones the desktop paints and synthesises.</summary>
public class NamesTests
{
    private static IEnumerable<GameObject> Everything(IEnumerable<GameObject> roots) =>
        roots.SelectMany(r => new[] { r }.Concat(Everything(r.Children)));

    [Fact]
    public void EverySpriteAndClipInTheScene_IsANamedConstantWithARecipe()
    {
        using var h = GameHarness.Start(1);
        var gm = h.Gm;
        var objects = Everything(h.Engine.Scene.Roots).ToList();
        // The on and off sprites come from the game manager, since an Image holds only one sprite
        // at a time.
        var sprites = objects.SelectMany(o => o.Components.OfType<Image>()).Select(i => i.Sprite).OfType<string>()
            .Concat([gm.img_soundOn, gm.img_soundOff, gm.img_vibeOn, gm.img_vibeOff])
            .Distinct().ToList();
        var clips = objects.SelectMany(o => o.Components.OfType<SoundSource>()).Select(s => s.Clip).Distinct().ToList();

        // Assert.All passes on an empty list, so one known name of each kind must be found first.
        Assert.Contains(SpriteNames.Gem, sprites);
        Assert.Contains(SoundNames.Hit, clips);
        Assert.All(sprites, s => Assert.Contains(s, SpriteNames.All));
        Assert.All(sprites, s => Assert.Contains(s, IconPainter.Names));
        Assert.All(clips, c => Assert.Contains(c, SoundNames.All));
        Assert.All(clips, c => Assert.Contains(c, SoundSynth.Clips));
    }

    [Fact]
    public void TheDesktopTables_HoldExactlyTheNamedConstants()
    {
        // Sorting ignores order but keeps duplicates, so a name listed twice in one table fails
        // too.
        Assert.Equal(SpriteNames.All.Order(), IconPainter.Names.Order());
        Assert.Equal(SoundNames.All.Order(), SoundSynth.Clips.Order());
        Assert.Equal(SpriteNames.All.Count, SpriteNames.All.Distinct().Count());
        Assert.Equal(SoundNames.All.Count, SoundNames.All.Distinct().Count());
    }
}
