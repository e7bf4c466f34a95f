/*
 * Checks how PlayerSkins picks, shows and stores the selected skin. Switcher builds a component
 * with three skins inside a MetaWorld, and the tests then move through them and look at the parts,
 * the renderers and the stored ids. The order matters: a stored id has to be in place before the
 * Switcher is made, because that is when the component starts.
 */
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Meta;

namespace Brelt.Game.Tests.Shop;

public sealed class PlayerSkinsTests
{
    private sealed class Switcher
    {
        public readonly PlayerSkins Skins;
        public readonly SceneObject[] Parts = new SceneObject[3];
        public readonly MeshRenderer[] Renderers = new MeshRenderer[3];
        public readonly Material[] Materials = new Material[3];

        /// <summary>Three skins with ids 3, 5 and 7; the skin with id 7 starts locked.</summary>
        public Switcher(MetaWorld w)
        {
            var o = new SceneObject("Skins");
            // Kept inactive while the lists are filled, so the component starts with all its
            // skins; activating it and stepping one frame then lets it run.
            o.SetActive(false);
            Skins = o.AddComponent<PlayerSkins>();
            // The ids differ from the indexes 0 to 2, so mixing up the two fails a test.
            int[] ids = [3, 5, 7];
            for (var i = 0; i < 3; i++)
            {
                Parts[i] = new SceneObject("Part" + ids[i]);
                Parts[i].SetActive(false);
                Renderers[i] = Parts[i].AddComponent<MeshRenderer>();
                // Only red differs, at 0, 0.1 and 0.2, which is enough to tell whose material a
                // renderer shows.
                Materials[i] = new Material(new Color(0.1f * i, 0.5f, 0.5f));
                Skins.containers.Add(new SkinContainer
                {
                    ID = ids[i],
                    isStartLocked = ids[i] == 7,
                    skinPack = [new SkinPartContainer { go = Parts[i], renderer = Renderers[i], material = Materials[i] }],
                });
                Skins.allDeactivateObjects.Add(Parts[i]);
            }
            o.SetActive(true);
            w.Host.Step();
        }
    }

    [Theory]
    [InlineData(3, "next", 1)]
    [InlineData(3, "next,next,next", 0)]
    [InlineData(3, "previous", 2)]
    [InlineData(5, "previous,previous", 2)]
    [InlineData(7, "next", 0)]
    [InlineData(9, "", 0)] // an id of no skin is replaced by the first skin's
    [InlineData(9, "previous", 2)]
    public void TheSwitcher_StartsOnTheStoredSkin_AndWrapsAtBothEnds(int storedId, string moves, int index)
    {
        using var w = new MetaWorld();
        // With id 7 stored the start is index 2, so one "next" wraps to 0. Id 9 falls back to
        // index 0, so one "previous" wraps to 2.
        w.Store.SetInt("SkinIDG", storedId);
        var s = new Switcher(w);
        foreach (var move in moves.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (move == "next")
                s.Skins.NextSkin();
            else
                s.Skins.PreviousSkin();
        }

        Assert.Same(s.Skins.containers[index], s.Skins.GetSkinData(out var selected));
        Assert.Equal(index, selected);
        Assert.Same(s.Skins, PlayerSkins.Instance);
        // Looked at only when there were no moves, since a move may store another id.
        if (storedId == 9 && moves == "")
            Assert.Equal(3, w.Store.GetInt("SkinIDG"));
    }

    [Fact]
    public void MovingShowsOnlyTheSelectedSkin_ChoosingAnUnlockedOne_AndOnlyPreviewingALockedOne()
    {
        using var w = new MetaWorld();
        var s = new Switcher(w);

        // Nothing is stored in this world, so the start is index 0 and one move lands on id 5.
        s.Skins.NextSkin();
        Assert.Equal([false, true, false], s.Parts.Select(static p => p.ActiveSelf));
        Assert.Equal(5, w.Store.GetInt("SkinIDG"));
        Assert.Equal(s.Materials[1].Color, s.Renderers[1].SharedMaterial!.Color);
        Assert.NotSame(s.Materials[1], s.Renderers[1].SharedMaterial); // a copy, so the skin's material stays as authored

        s.Skins.NextSkin();
        Assert.Equal([false, false, true], s.Parts.Select(static p => p.ActiveSelf));
        // The locked skin is shown, but the stored choice stays on 5 and no lock state is written
        // for it.
        Assert.Equal(5, w.Store.GetInt("SkinIDG"));
        Assert.False(w.Store.HasKey("SKIN_LOCKED_7"));

        s.Skins.containers[2].isLocked = false;
        // Once the skin is unlocked, updating the selection turns the preview into a choice: the
        // lock is stored as the text "False" and id 7 replaces 5.
        s.Skins.UpdateSelected();
        Assert.Equal("False", w.Store.GetString("SKIN_LOCKED_7"));
        Assert.Equal(7, w.Store.GetInt("SkinIDG"));
    }
}
