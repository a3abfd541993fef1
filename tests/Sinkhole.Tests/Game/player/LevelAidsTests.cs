/*
 * Checks four level helpers: the camera pull-back for tall windows, labels that face the camera,
 * volumes that switch the player's layer, and the preparation of collectible groups. Most cases
 * build a tiny scene in the TestHost.Scene callback, run frames and inspect transforms, layers or
 * components; others repeat the check on the full game from TestHost.Game. The physics cases share
 * Body and Mover, which push an object at a steady velocity. The group cases share Mesh, Meshes
 * and Count, and rely on Collect running before FIX, with a frame after it before anything is
 * counted.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The tall-screen pull-back, world labels facing the camera, layer-change volumes and the preparation of collectible groups.</summary>
[Collection(ProcessWide.Name)]
public class LevelAidsTests
{
    // ------------------------------------------------------------------ HightAdjust

    /// <summary>A camera rig with the designed offset and the pull-back on it, in a window of the given size.</summary>
    static (TestHost host, CameraFollow rig, HightAdjust adjust) Rig(Vector2 screen, Vector3 designed)
    {
        CameraFollow? rig = null;
        HightAdjust? adjust = null;
        var h = TestHost.Scene(e =>
        {
            // The window size and the designed rigOffset are both in place before HightAdjust is
            // added, so the component meets the finished design and can keep it as init. The
            // target stays at the origin, which lets later checks treat rig.offset as a world
            // position.
            e.Input.screenSize = screen;
            var target = new SceneObject("Target");
            var cam = new SceneObject("Main Camera");
            cam.AddComponent<Camera>();
            rig = cam.AddComponent<CameraFollow>();
            rig.target = target.transform;
            rig.keepOverLevel = false;
            rig.rigOffset = designed;
            adjust = cam.AddComponent<HightAdjust>();
        });
        h.Frame();
        return (h, rig!, adjust!);
    }

    /// <summary>
    /// The expected values are linear in width / height, from 0 at 0.75 to -7 at 0.45, and held at
    /// both ends. For 1080x1920 the aspect is 0.5625, so (0.75 - 0.5625) / 0.3 = 0.625, and 0.625 *
    /// -7 = -4.375. For 540x1400 the aspect is about 0.386, below 0.45, so it stays at -7.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, -4.375f)]  // 9:16
    [InlineData(1080, 2160, -5.833f)]  // 1:2
    [InlineData(1080, 2340, -6.731f)]  // 9:19.5
    [InlineData(1080, 2400, -7f)]      // 9:20: the full pull-back
    [InlineData(540, 1400, -7f)]       // narrower still: no further
    [InlineData(1536, 2048, 0f)]       // 3:4 tablet: as designed
    [InlineData(1280, 720, 0f)]        // landscape window
    public void Tall_screens_pull_the_camera_back_by_their_aspect(int w, int h, float z)
    {
        // With a designed offset of zero, rigOffset must equal the pull-back alone, which the last
        // assertion relies on.
        var (host, rig, adjust) = Rig(new Vector2(w, h), Vector3.Zero);
        using (host)
        {
            Assert.Equal(0f, adjust.Offset.X);
            Assert.Equal(0f, adjust.Offset.Y);
            Assert.Equal(z, adjust.Offset.Z, 0.001f);
            Assert.Equal(adjust.Offset, rig.rigOffset);
        }
    }

    [Fact]
    public void A_three_by_four_screen_leaves_the_design_within_millionths()
    {
        var (host, rig, _) = Rig(new Vector2(1536, 2048), new Vector3(0, 1, -2));
        using (host)
        {
            Assert.Equal(new Vector3(0, 1, -2).X, rig.rigOffset.X);
            // Z gets a tiny tolerance because the aspect sits right on the edge of the range,
            // where float rounding may leave a remainder.
            Assert.InRange(rig.rigOffset.Z, -2f - 5e-6f, -2f + 5e-6f);
        }
    }

    [Fact]
    public void The_designed_offset_is_kept_and_the_pull_back_added_along_the_view()
    {
        var (host, rig, adjust) = Rig(new Vector2(1080, 1920), new Vector3(0, 1, -2));
        using (host)
        {
            Assert.Equal(new Vector3(0, 1, -2), adjust.init);
            Assert.Equal(0f, rig.rigOffset.X);
            Assert.Equal(1f, rig.rigOffset.Y);
            // The design's -2 plus the pull-back of -4.375 for 9:16.
            Assert.Equal(-6.375f, rig.rigOffset.Z, 0.0001f);
            // the camera itself stands 4.375 further back along its view than the design puts it
            var view = Mathx.LookRotation(-rig.offset, Mathx.Up);
            // The offset is added in view space, so it is turned by the camera's rotation before
            // being compared in the world. The view looks from rig.offset back to the target at
            // the origin.
            var back = Vector3.Transform(new Vector3(0, 0, -4.375f), view);
            var designedEye = rig.offset + Vector3.Transform(new Vector3(0, 1, -2), view);
            Assert.True(Vector3.Distance(designedEye + back, rig.transform.position) < 1e-3f, $"{rig.transform.position}");
        }
    }

    [Fact]
    public void A_resized_window_is_framed_again_from_the_design_not_from_the_last_correction()
    {
        var (host, rig, adjust) = Rig(new Vector2(1080, 1920), new Vector3(0, 1, -2));
        using (host)
        {
            // Rig has already applied the 9:16 correction, leaving Z at -6.375. Starting again
            // from the design gives -2 - 7 = -9, whereas adding to the corrected value would give
            // -13.375.
            host.Engine.Input.screenSize = new Vector2(1080, 2400);
            host.Frame();
            Assert.Equal(-7f, adjust.Offset.Z, 0.0001f);
            Assert.Equal(-9f, rig.rigOffset.Z, 0.0001f);
            // A landscape window needs no pull-back, so the exact design must return; this works
            // only if init was never overwritten by a corrected offset.
            host.Engine.Input.screenSize = new Vector2(1280, 720);
            host.Frame();
            Assert.Equal(new Vector3(0, 1, -2), rig.rigOffset);
        }
    }

    [Fact]
    public void The_game_camera_is_pulled_back_on_a_tall_window()
    {
        using var tall = TestHost.Game(prepare: e => e.Input.screenSize = new Vector2(1080, 2400));
        tall.Frame();
        var rig = Camera.Main(tall.Engine)!.GetComponent<HightAdjust>();
        Assert.NotNull(rig);
        Assert.Equal(-7f, rig!.Offset.Z, 0.0001f);
    }

    // ------------------------------------------------------------------ LookAtCamera

    [Fact]
    public void A_world_label_turns_its_back_to_the_camera_every_frame()
    {
        SceneObject? label = null, cam = null;
        using var h = TestHost.Scene(e =>
        {
            cam = new SceneObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 10, -10);
            label = new SceneObject("Price");
            label.transform.position = new Vector3(3, 1, 2);
            label.AddComponent<LookAtCamera>();
        });
        h.Frame();
        void Check()
        {
            var forward = Vector3.Transform(Mathx.Forward, label!.transform.rotation);
            // The label's forward axis has to point from the camera to the label, not towards the
            // camera. A dot product above 0.9999 allows an error of about 0.8 degrees.
            var away = Vector3.Normalize(label.transform.position - cam!.transform.position);
            Assert.True(Vector3.Dot(forward, away) > 0.9999f, $"{forward} vs {away}");
            // no roll: its right axis stays level
            Assert.Equal(0f, Vector3.Transform(Mathx.Right, label.transform.rotation).Y, 4);
        }
        Check();
        // Moving the camera to another side shows that the rotation is refreshed and was not set
        // once at the start.
        cam!.transform.position = new Vector3(-8, 6, 5);
        h.Frame();
        Check();
    }

    [Fact]
    public void Every_world_label_of_the_level_faces_the_camera_that_renders_before_and_after_the_start()
    {
        using var h = TestHost.Game();
        h.Frame(2);
        var labels = new List<LookAtCamera>();
        // Inactive labels are gathered too, so one that is switched on later is covered by the
        // second Check.
        foreach (var l in h.Engine.FindObjectsOfType<LookAtCamera>(true)) labels.Add(l);
        // the hole's +N, pad prices, maker counts, stall and sign names
        Assert.Contains(labels, l => l.name == "TextOnTop");
        Assert.Contains(labels, l => l.name == "PricePanel");
        Assert.True(labels.Count > 8, $"{labels.Count} labels");

        void Check()
        {
            // The main camera is looked up on each call because play switches to a different one
            // between the two checks.
            var eye = Camera.Main(h.Engine)!.transform.position;
            foreach (var l in labels)
            {
                // A label that is inactive or disabled is not being turned, so its direction says
                // nothing.
                if (!l.isActiveAndEnabled) continue;
                var forward = Vector3.Transform(Mathx.Forward, l.transform.rotation);
                var away = Vector3.Normalize(l.transform.position - eye);
                Assert.True(Vector3.Dot(forward, away) > 0.999f, $"{l.name} at {l.transform.position}");
            }
        }
        Check();
        // the first touch hands over from the ready screen's camera to the play camera
        var before = Camera.Main(h.Engine);
        h.PressTouchField();
        h.Release();
        h.Stick(1, 1);
        h.Advance(2f);
        h.Stick(0, 0);
        h.Frame(2);
        // Makes sure the handover really took place; otherwise the second Check would only repeat
        // the first with the same camera.
        Assert.NotSame(before, Camera.Main(h.Engine));
        Check();
    }

    // ------------------------------------------------------------------ ChangeBallLayer

    sealed class Mover : Component
    {
        public Vector3 v;
        /// <summary>
        /// Sets the velocity again on every fixed step, so a contact cannot slow the body for good
        /// and it keeps pressing against whatever blocks it. The object must also carry a
        /// Rigidbody, or this throws.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = v;
    }

    /// <summary>
    /// Builds a sphere without gravity, so it needs no floor and keeps its height. It travels along
    /// +x at 4 units a second unless the caller changes Mover's v.
    /// </summary>
    static SceneObject Body(string name, string tag, int layer, float x)
    {
        var o = new SceneObject(name) { tag = tag, layer = layer };
        o.transform.position = new Vector3(x, 0.5f, 0);
        o.AddComponent<SphereCollider>().radius = 0.3f;
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        o.AddComponent<Mover>().v = new Vector3(4f, 0, 0);
        return o;
    }

    /// <summary>
    /// The rows include the volume's own exit layer 8 and enter layer 13 as starting layers,
    /// besides two unrelated ones, so neither result may depend on what the player had before.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(5)]
    public void The_player_is_on_the_enter_layer_inside_and_the_exit_layer_after_whatever_it_was_before(int before)
    {
        SceneObject? player = null, cube = null, child = null;
        using var h = TestHost.Scene(e =>
        {
            var volume = new SceneObject("Layer volume");
            // The box spans x from -1 to 1, so a sphere of radius 0.3 touches it from about -1.3
            // to 1.3. The bands checked below (-1.6, -0.8 to 0.8, 1.6) stay clear of those edges,
            // where the exact frame of the change depends on the physics step.
            volume.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(2, 2, 2); });
            volume.AddComponent<ChangeBallLayer>().With(v => { v.LayerOnEnter = 13; v.LayerOnExit = 8; });
            player = Body("Hole", "Player", before, -3f);
            child = new SceneObject("Pull", player.transform) { layer = 9 };
            // The cube follows half a unit behind at the same speed and crosses the same volume,
            // but with another tag, so it must keep its layer.
            cube = Body("Cube", "Obj", GamePlayScene.CollectibleLayer, -3.5f);
        });
        var seen = new List<int>();
        for (int i = 0; i < 120; i++)
        {
            h.Frame();
            float x = player!.transform.position.X;
            if (x < -1.6f) Assert.Equal(before, player.layer);            // not there yet
            else if (x > -0.8f && x < 0.8f) Assert.Equal(13, player.layer); // well inside
            else if (x > 1.6f) Assert.Equal(8, player.layer);              // out the other side
            seen.Add(player.layer);
        }
        // From -3 to 3 is 6 units, or 1.5 s at 4 units a second, so the loop has to run longer
        // than that.
        Assert.True(player!.transform.position.X > 3f, "the player went right through");
        // Guards the loop above, which would also pass if no frame had found the player in the
        // middle band.
        Assert.Contains(13, seen);
        Assert.Equal(8, player.layer);
        // neither the player's children nor anything else that passes changes layer
        Assert.Equal(9, child!.layer);
        Assert.True(cube!.transform.position.X > 3f);
        Assert.Equal(GamePlayScene.CollectibleLayer, cube.layer);
    }

    [Fact]
    public void The_hole_goes_through_the_park_tunnel_changing_layer_and_comes_back_to_its_own()
    {
        using var h = TestHost.Game();
        h.PressTouchField();
        h.Release();
        h.Frame(2);
        var hole = h.Refs.Hole;
        var tunnel = h.Named("Tunnel").transform;
        // line the hole up south of the south mouth, then drive north through the bore
        hole.transform.position = new Vector3(tunnel.position.X, hole.transform.position.Y, tunnel.position.Z - 6f);
        h.Frame();
        Assert.Equal(GamePlayScene.PlayerLayer, hole.layer);
        bool passed = false;
        // The loop ends once the hole is 6 units past the tunnel's centre or after 360 frames, so
        // a hole that gets stuck fails the assertions below and does not hang the run.
        for (int i = 0; i < 60 * 6 && hole.transform.position.Z < tunnel.position.Z + 6f; i++)
        {
            h.Stick(0, 1);
            h.Frame();
            // Within 2 units of the centre the hole counts as well inside; nearer the mouths the
            // layer may still be changing and is not checked.
            if (MathF.Abs(hole.transform.position.Z - tunnel.position.Z) < 2f)
            {
                Assert.Equal(LevelAids.PassingLayer, hole.layer);
                passed = true;
            }
        }
        h.Stick(0, 0);
        Assert.True(passed, "the hole never got inside the tunnel");
        Assert.True(hole.transform.position.Z > tunnel.position.Z + 4f, $"stuck at {hole.transform.position}");
        Assert.Equal(GamePlayScene.PlayerLayer, hole.layer);
        Assert.Equal(tunnel.position.X, hole.transform.position.X, 0.5f);
    }

    [Fact]
    public void The_tunnel_gates_keep_loose_collectibles_out_of_the_bore()
    {
        SceneObject? cube = null;
        using var h = TestHost.Scene(e =>
        {
            LevelAids.Tunnel(null, Vector3.Zero);
            cube = Body("Cube", "Obj", GamePlayScene.CollectibleLayer, 0f);
            // Body places the object on the x axis moving along +x, so position and velocity are
            // both replaced to send it north at the tunnel from 6 units away.
            cube.transform.position = new Vector3(0, 0.5f, -6f);
            cube.GetComponent<Mover>()!.v = new Vector3(0, 0, 4f);
        });
        // Unhindered, 3 s at 4 units a second would carry the cube from -6 to 6, so ending short
        // of -2.5 means it was stopped at the mouth.
        h.Advance(3f);
        Assert.True(cube!.transform.position.Z < -2.5f, $"the cube got in: {cube.transform.position}");
    }

    // ------------------------------------------------------------------ FixPrefeb

    static int Count<T>(SceneObject o) => o.components.Count(c => c is T);

    static List<MeshRenderer> Meshes(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Carries a renderer and nothing else, so any collider or CubeProperties found on it later
    /// came from the preparation.
    /// </summary>
    static SceneObject Mesh(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshRenderer>();
        return o;
    }

    [Fact]
    public void FIX_gives_every_mesh_one_collider_and_one_CubeProperties_and_takes_rigid_bodies_away()
    {
        SceneObject? root = null, ready = null, bare = null, loose = null, pile = null, inPile = null;
        using var h = TestHost.Scene(e =>
        {
            root = new SceneObject("Group");
            // FIX removes the first child of a group, and this inactive object takes that place so
            // no mesh is lost. Collect skips it because it is inactive. The nested pile needs one
            // of its own for the same reason.
            new SceneObject("(placeholder)", root.transform).SetActive(false);
            ready = Mesh("Ready", root.transform);
            ready.AddComponent<BoxCollider>();
            // Gem differs from the cube type that a newly added CubeProperties has, so a replaced
            // component would show.
            ready.AddComponent<CubeProperties>().Cube_Type = CubeType.Gem;
            bare = Mesh("Bare", root.transform);
            loose = Mesh("Loose", root.transform);
            loose.AddComponent<Rigidbody>();
            loose.AddComponent<SphereCollider>();
            pile = new SceneObject("Pile", root.transform);
            new SceneObject("(placeholder)", pile.transform).SetActive(false);
            inPile = Mesh("In pile", pile.transform);
        });
        var fix = root!.AddComponent<FixPrefeb>();
        // Collect fills rb, the list FIX works from, so it has to run first.
        fix.Collect();
        // active transforms only, the root first, then depth first
        Assert.Equal(new[] { "Group", "Ready", "Bare", "Loose", "Pile", "In pile" }, fix.rb.Select(t => t.name));
        fix.FIX();
        h.Frame();

        foreach (var o in new[] { ready!, bare!, loose!, inPile! })
        {
            Assert.False(o.destroyed);
            // Count tests with "is", so box and sphere colliders both count as Collider and a
            // second one of another kind would be noticed.
            Assert.Equal(1, Count<Collider>(o));
            Assert.Equal(1, Count<CubeProperties>(o));
            Assert.Null(o.GetComponent<Rigidbody>());
            Assert.Equal("Obj", o.tag);
            Assert.Equal(GamePlayScene.CollectibleLayer, o.layer);
        }
        // what was there stays: the gem stays a gem, the sphere stays the collider
        Assert.Equal(CubeType.Gem, ready!.GetComponent<CubeProperties>()!.Cube_Type);
        Assert.Equal(CubeType.cube, bare!.GetComponent<CubeProperties>()!.Cube_Type);
        Assert.IsType<SphereCollider>(loose!.GetComponent<Collider>());
        // only the placeholders went
        Assert.Equal(new[] { "Ready", "Bare", "Loose", "Pile" }, root.transform.children.Select(t => t.name));
        Assert.Equal(new[] { "In pile" }, pile!.transform.children.Select(t => t.name));
    }

    [Fact]
    public void Preparing_a_group_twice_loses_nothing_and_adds_nothing()
    {
        SceneObject? root = null;
        using var h = TestHost.Scene(e =>
        {
            root = LevelAids.Group("Group", null);
            for (int i = 0; i < 3; i++) Mesh("Cube " + i, root.transform);
        });
        LevelAids.PrepareCollectibles(root!);
        h.Frame();
        // the placeholder went with the first FIX; a second preparation puts one in front again
        LevelAids.PrepareCollectibles(root!);
        h.Frame();
        // Had the second preparation found no placeholder in front, Cube 0 would have been the
        // first child and would have been removed.
        Assert.Equal(new[] { "Cube 0", "Cube 1", "Cube 2" }, root!.transform.children.Select(t => t.name));
        foreach (var t in root.transform.children)
        {
            Assert.Equal(1, Count<Collider>(t.sceneObject));
            Assert.Equal(1, Count<CubeProperties>(t.sceneObject));
        }
    }

    [Fact]
    public void A_first_child_that_was_itself_collected_is_removed_and_not_prepared()
    {
        SceneObject? root = null, first = null, second = null;
        using var h = TestHost.Scene(e =>
        {
            root = new SceneObject("Group");
            first = Mesh("First", root.transform);
            second = Mesh("Second", root.transform);
        });
        // Collect and FIX are called directly, without the placeholder that PrepareCollectibles
        // puts in front, so the mesh named First is itself the first child and goes.
        var fix = root!.AddComponent<FixPrefeb>();
        fix.Collect();
        fix.FIX();
        h.Frame();
        Assert.True(first!.destroyed);
        Assert.Null(first.GetComponent<CubeProperties>());
        Assert.Equal(new[] { "Second" }, root.transform.children.Select(t => t.name));
        Assert.Equal(1, Count<CubeProperties>(second!));
    }

    [Fact]
    public void Preparing_a_group_built_without_placeholders_keeps_every_mesh_where_it_was()
    {
        SceneObject? root = null;
        // Positions are keyed by name, which works because each mesh has its own "cluster.index"
        // name; a repeated name would overwrite an entry and upset the count below.
        var poses = new Dictionary<string, Vector3>();
        using var h = TestHost.Scene(e =>
        {
            root = new SceneObject("Group");
            for (int c = 0; c < 3; c++)
            {
                // The clusters add a second level where a first child could be lost: Cluster 0
                // under the root, and the first cube in each of the three clusters.
                var cluster = new SceneObject("Cluster " + c, root.transform);
                cluster.transform.localPosition = new Vector3(c * 4, 0, 0);
                for (int i = 0; i < 4; i++)
                {
                    var m = Mesh($"Cube {c}.{i}", cluster.transform);
                    m.transform.localPosition = new Vector3(i, 0.25f, 0);
                }
            }
        });
        foreach (var t in Meshes(root!)) poses[t.name] = t.transform.position;
        LevelAids.PrepareCollectibles(root!);
        h.Frame();
        var after = Meshes(root!);
        Assert.Equal(poses.Count, after.Count());
        foreach (var m in after)
        {
            // World positions are compared exactly, so neither a mesh nor its cluster may be
            // shifted by the preparation.
            Assert.Equal(poses[m.name], m.transform.position);
            Assert.Equal(1, Count<CubeProperties>(m.sceneObject));
        }
        var all = new List<Transform>();
        root!.GetComponentsInChildren(all);
        Assert.DoesNotContain(all, t => t.name == LevelAids.PlaceholderName);
    }

    [Fact]
    public void Every_level_keeps_all_its_collectibles_each_with_one_collider()
    {
        using var h = TestHost.Game();
        // Levels whose built is null have no groups to inspect and are passed over.
        foreach (var level in GameManager.instance!.Levels.Where(l => l.built != null))
        {
            foreach (var group in level.built!.CollectibleGroups)
            {
                var fix = group.GetComponent<FixPrefeb>();
                Assert.NotNull(fix);
                var meshes = Meshes(group);
                // An empty group would let the loop below pass without checking anything.
                Assert.NotEmpty(meshes);
                foreach (var m in meshes)
                {
                    Assert.Equal(1, Count<Collider>(m.sceneObject));
                    Assert.Equal(1, Count<CubeProperties>(m.sceneObject));
                    Assert.Null(m.sceneObject.GetComponent<Rigidbody>());
                }
                // FIX removed only what it had not collected (the inactive placeholders): every
                // collected object is still there
                Assert.DoesNotContain(fix!.rb, t => t.sceneObject.destroyed || t.parent == null && t != group.transform);
                // The collected objects with a renderer must match in number the meshes still
                // under the group, so none was lost and none was left uncollected.
                Assert.Equal(fix.rb.Count(t => t.sceneObject.GetComponent<MeshRenderer>() != null), meshes.Count);
            }
        }
    }
}
