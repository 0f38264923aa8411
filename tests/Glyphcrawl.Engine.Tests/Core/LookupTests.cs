/*
 * Checks how objects and behaviours are found by name, path, tag and type, and that inactive or
 * renamed objects drop out. Build makes the same small scene for each test: a player with a camera
 * and a guide nested below it, two visible coins and a hidden one. Labels on the markers tell
 * apart objects that share a name.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class LookupTests
{
    private sealed class Marker : Behaviour
    {
        public string Label = "";
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static TestHost Build(out SceneObject player)
    {
        var t = new TestHost();
        // A lambda cannot capture an out parameter, so the player is held in this local and handed
        // over after the load.
        SceneObject? p = null;
        t.Load(s =>
        {
            p = s.Create("Player", "Player");
            SceneObject cam = p.AddChild(new SceneObject("Main Camera", "MainCamera"));
            cam.AddChild(new SceneObject("Guide")).AddComponent(new Marker { Label = "guide" });
            s.Create("Coin", "Coin").AddComponent(new Marker { Label = "coin1" });
            s.Create("Coin", "Coin").AddComponent(new Marker { Label = "coin2" });
            SceneObject hidden = s.Create("Coin", "Coin");
            hidden.AddComponent(new Marker { Label = "hidden" });
            hidden.SetActive(false);
        });
        player = p!;
        return t;
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_tag()
    {
        using TestHost t = Build(out SceneObject player);
        Assert.Same(player, t.Scene.Find("Player"));
        Assert.Equal("Guide", t.Scene.Find("Player/Main Camera/Guide")!.Name);
        Assert.Same(player.FindChild("Main Camera/Guide"), t.Scene.Find("Player/Main Camera/Guide"));
        // A path must name every level: Guide sits below Main Camera, so leaving that out finds
        // nothing.
        Assert.Null(t.Scene.Find("Player/Guide"));
        Assert.Null(t.Scene.Find("Nobody"));
        Assert.Same(player, t.Scene.FindWithTag("Player"));
        Assert.Equal(new[] { "coin1", "coin2" }, t.Scene.FindAllWithTag("Coin").Select(o => o.GetComponent<Marker>()!.Label));
        Assert.Null(t.Scene.FindWithTag("Boss"));
    }

    [Fact]
    public void Behaviours_are_found_on_an_object_in_its_children_and_in_the_scene()
    {
        using TestHost t = Build(out SceneObject player);
        // GetComponent looks at the object alone; the marker is two levels down, where only the
        // search through children reaches it.
        Assert.Null(player.GetComponent<Marker>());
        Assert.Equal("guide", player.GetComponentInChildren<Marker>()!.Label);
        Assert.Equal("guide", t.Scene.FindComponent<Marker>()!.Label);
        // The player's whole subtree comes before the next root, so the deeply nested guide
        // precedes both coins. The hidden coin is left out.
        Assert.Equal(new[] { "guide", "coin1", "coin2" }, t.Scene.FindComponents<Marker>().Select(m => m.Label));
    }

    [Fact]
    public void Inactive_objects_are_not_found_by_scene_look_ups()
    {
        using TestHost t = Build(out SceneObject player);
        // Only the player is switched off, yet the camera and guide below it vanish from look-ups
        // too.
        player.SetActive(false);
        Assert.Null(t.Scene.Find("Player"));
        Assert.Null(t.Scene.Find("Player/Main Camera/Guide"));
        Assert.Null(t.Scene.FindWithTag("MainCamera"));
        Assert.DoesNotContain("guide", t.Scene.FindComponents<Marker>().Select(m => m.Label));
    }

    [Fact]
    public void A_renamed_object_is_found_under_its_new_name()
    {
        using TestHost t = Build(out SceneObject player);
        player.Name = "Hero";
        // The old name must stop matching as well, so a look-up cannot go on answering from the
        // name given at creation.
        Assert.Null(t.Scene.Find("Player"));
        Assert.Same(player, t.Scene.Find("Hero"));
    }
}
