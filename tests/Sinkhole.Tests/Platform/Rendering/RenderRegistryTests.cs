/*
 * Checks that the engine's lists of drawable components follow what happens to those components in
 * a small test scene. Each test builds its objects inside the TestHost.Scene callback, changes
 * them through enabled, SetActive, Destroy or a scene reload, and then compares a registry's
 * contents with what should be drawn. Destruction and reloads are checked after a frame has run,
 * while switching a component or object is also checked straight away.
 */
namespace Sinkhole.Tests.Platform;

/// <summary>The engine's lists of what the renderer draws: exactly the enabled components on active objects.</summary>
[Collection(ProcessWide.Name)]
public class RenderRegistryTests
{
    /// <summary>
    /// Copies the registry by index, so the result stays fixed while the registry itself changes
    /// later.
    /// </summary>
    static List<T> Items<T>(RenderRegistry<T> r) where T : Component, IRegistered
    {
        var list = new List<T>();
        for (int i = 0; i < r.Count; i++) list.Add(r[i]);
        return list;
    }

    [Fact]
    public void Mesh_renderers_follow_enable_activation_destruction_and_scene_loads()
    {
        MeshRenderer a = null!, b = null!, c = null!, child = null!;
        SceneObject parent = null!;
        using var h = TestHost.Scene(_ =>
        {
            a = new SceneObject("a").AddComponent<MeshRenderer>();
            b = new SceneObject("b").AddComponent<MeshRenderer>();
            c = new SceneObject("c").AddComponent<MeshRenderer>();
            parent = new SceneObject("parent");
            child = new SceneObject("child", parent.transform).AddComponent<MeshRenderer>();
        });
        var meshes = h.Engine.MeshRenderers;
        Assert.Equal(new[] { a, b, c, child }.ToHashSet(), Items(meshes).ToHashSet());

        a.enabled = false;              // switched off
        parent.SetActive(false);        // an ancestor goes inactive
        Component.Destroy(c.sceneObject); // destroyed: gone at the end of the frame
        h.Frame();
        // Only b is left: a is disabled, child sits under an inactive parent, and c was destroyed
        // with its object.
        Assert.Equal(new[] { b }, Items(meshes));

        a.enabled = true;
        parent.SetActive(true);
        Assert.Equal(new[] { b, a, child }.ToHashSet(), Items(meshes).ToHashSet());
        for (int i = 0; i < meshes.Count; i++) Assert.True(meshes.Contains(meshes[i]));

        // The copy has to be taken before the reload, because the builder callback runs again and
        // reassigns a, b, c and child. It holds three entries; four come back since c is built
        // anew.
        var old = Items(meshes);
        h.Engine.Scenes.ReloadActive();
        h.Frame();
        Assert.Equal(4, meshes.Count); // the old ones left, the rebuilt ones came
        Assert.Empty(Items(meshes).Intersect(old));
    }

    [Fact]
    public void Labels_and_images_outside_a_canvas_are_world_graphics_and_those_on_a_canvas_are_not()
    {
        TextLabel world = null!, onCanvas = null!;
        Image worldImage = null!, canvasImage = null!;
        using var h = TestHost.Scene(_ =>
        {
            world = new SceneObject("price").AddComponent<TextLabel>();
            worldImage = new SceneObject("bar").AddComponent<Image>();
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("panel", canvas.transform);
            panel.AddComponent<RectTransform>();
            canvasImage = panel.AddComponent<Image>();
            // The label is a grandchild of the canvas, so belonging to a canvas must be found
            // through the ancestors and not just the direct parent.
            onCanvas = new SceneObject("text", panel.transform).AddComponent<TextLabel>();
        });
        Assert.Equal(new Graphic[] { world, worldImage }.ToHashSet(), Items(h.Engine.WorldGraphics).ToHashSet());
        Assert.True(world.isWorldGraphic && worldImage.isWorldGraphic);
        Assert.False(onCanvas.isWorldGraphic || canvasImage.isWorldGraphic);
        worldImage.sceneObject.SetActive(false);
        Assert.Equal(new Graphic[] { world }, Items(h.Engine.WorldGraphics));
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_slot_pointing_at_its_own_entry()
    {
        var items = new List<ParticleEffect>();
        using var h = TestHost.Scene(_ =>
        {
            for (int i = 0; i < 6; i++) items.Add(new SceneObject("fx" + i).AddComponent<ParticleEffect>());
        });
        var reg = h.Engine.ParticleEffects;
        items[1].enabled = false;
        items[4].sceneObject.SetActive(false);
        items[0].enabled = false;
        // Six effects less numbers 1, 4 and 0 leave 2, 3 and 5.
        Assert.Equal(3, reg.Count);
        // Asking for all six catches an entry lost or left behind by a removal even when the count
        // is right.
        foreach (var e in items) Assert.Equal(e.enabled && e.sceneObject.activeInHierarchy, reg.Contains(e));
        items[4].sceneObject.SetActive(true);
        items[4].sceneObject.SetActive(true); // twice changes nothing
        Assert.Equal(4, reg.Count);
        Assert.True(reg.Contains(items[4]));
    }
}
