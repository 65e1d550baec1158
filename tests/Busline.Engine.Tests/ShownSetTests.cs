/*
 * Tests the engine's Shown set, which sorts renderers into still ones, told to listeners as they
 * join and leave, and moving ones, kept in a list; it also holds the camera, light, flares and
 * bursts in use. Most tests build a scene through Host, which attaches a recording Listener, then
 * change the scene and compare Take with the expected joins and leaves. Switching on or off is
 * reported at once, whereas a moved still renderer is reported only by the next Sync. Take empties
 * the record, so each comparison covers just what happened since the last one.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests;

/// <summary>The engine's set of what is drawn follows components switching on and off, and still things moving.</summary>
public class ShownSetTests
{
    /// <summary>
    /// Records joins and leaves in order and fails at once if a renderer joins twice or leaves
    /// without having joined, so every test that uses it also checks that the calls pair up.
    /// </summary>
    private sealed class Listener : IStillListener
    {
        public readonly List<string> Events = new();
        public readonly HashSet<MeshRenderer> Still = new();
        /// <summary>
        /// Holds the world position read during the join itself, so a test can tell whether the
        /// renderer was already at its new place when it was announced.
        /// </summary>
        public readonly Dictionary<MeshRenderer, Vector3> At = new();
        // Like the drawing, it takes where a joining renderer stands.
        public void StillJoined(MeshRenderer r)
        {
            Events.Add("+" + r.Name);
            Assert.True(Still.Add(r), $"{r.Name} joined twice");
            At[r] = r.Transform.WorldMatrix.Translation;
        }
        public void StillLeft(MeshRenderer r) { Events.Add("-" + r.Name); Assert.True(Still.Remove(r), $"{r.Name} left without joining"); }
        /// <summary>
        /// Gives the events since the last call, such as "-Sign +Sign", and forgets them; an empty
        /// string means nothing was reported.
        /// </summary>
        public string Take() { var s = string.Join(" ", Events); Events.Clear(); return s; }
    }

    /// <summary>
    /// Events from the first fill are cleared but Still keeps its renderers, so tests start with an
    /// empty record and a full set. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Listener Listener) Host(Action<Scene> build)
    {
        var host = HeadlessHost.ForCode(("Shown", build));
        host.Load("Shown");
        host.Step();
        var listener = new Listener();
        host.Engine.Shown.Listen(listener);
        host.Engine.Shown.Sync();
        listener.Events.Clear();
        return (host, listener);
    }

    /// <summary>
    /// Only marks the renderer as static; whether it is then treated as still also depends on what
    /// else is on its object and above it.
    /// </summary>
    private static MeshRenderer Piece(Scene s, string name, bool still, SceneObject? parent = null)
    {
        var o = s.Create(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.Add<MeshRenderer>();
        r.isStatic = still;
        return r;
    }

    /// <summary>
    /// The words of each kind also build its scene, so a new row has to use the same ones: "below",
    /// "lamp", "disabled", "own object", and "static" at the very start. The disabled rows show
    /// that a lamp or animator counts by being there, not by being on.
    /// </summary>
    public static TheoryData<string, bool> Kinds() => new()
    {
        { "static", true },
        { "not static", false },
        { "static with a lamp on its object", false },
        { "static with a disabled lamp on its object", false },
        { "static below a pose animator", false },
        { "static below a disabled pose animator", false },
        { "static with a pose animator on its own object", true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_renderer_is_still_only_when_marked_static_with_no_lamp_on_it_and_no_animator_above(string kind, bool still)
    {
        var (host, listener) = Host(s =>
        {
            var person = s.Create("Person");
            // The animator goes on the parent, and the piece is put under that parent only for the
            // "below" kinds.
            if (kind.Contains("below")) person.Add<PoseAnimator>().Enabled = !kind.Contains("disabled");
            var r = Piece(s, "Piece", kind.StartsWith("static"), kind.Contains("below") ? person : null);
            if (kind.Contains("lamp")) r.Object.Add<LensFlare>().Enabled = !kind.Contains("disabled");
            if (kind.Contains("own object")) r.Object.Add<PoseAnimator>();
        });
        using var _ = host;
        var shown = host.Engine.Shown;
        // The one renderer has to be in exactly one of the two groups, and the listener has to
        // agree with the set's own count.
        Assert.Equal(still ? 1 : 0, listener.Still.Count);
        Assert.Equal(still ? 1 : 0, shown.StillCount);
        Assert.Equal(still ? 0 : 1, shown.Moving.Count);
    }

    [Fact]
    public void Renderers_join_and_leave_as_they_and_their_objects_switch_on_and_off()
    {
        var (host, listener) = Host(s =>
        {
            var street = s.Create("Street");
            Piece(s, "Kerb", true, street);
            Piece(s, "House", true, street);
            Piece(s, "Car", false, street);
        });
        using var _ = host;
        var shown = host.Engine.Shown;
        Assert.Equal(2, listener.Still.Count);
        Assert.Single(shown.Moving);

        // No Sync comes between a switch and its check, as these changes are reported straight
        // away.
        host.Find("Kerb").Get<MeshRenderer>()!.Enabled = false;
        Assert.Equal("-Kerb", listener.Take());
        // Kerb has already left, so only House is reported. Car is not still and shows up only in
        // Moving.
        host.Find("Street").SetActive(false);
        Assert.Equal("-House", listener.Take());
        Assert.Empty(shown.Moving);

        // Kerb's own switch is still off, so turning its parent on brings back House alone.
        host.Find("Street").SetActive(true);
        Assert.Equal("+House", listener.Take());
        Assert.Single(shown.Moving);
        host.Find("Kerb").Get<MeshRenderer>()!.Enabled = true;
        Assert.Equal("+Kerb", listener.Take());

        host.Find("Car").Destroy();
        host.Find("House").Destroy();
        // The destroyed objects are checked after a frame has gone by; Kerb is then the one still
        // renderer left.
        host.Step();
        Assert.Equal("-House", listener.Take());
        Assert.Empty(shown.Moving);
        Assert.Equal(1, shown.StillCount);
    }

    [Fact]
    public void A_still_renderer_that_moves_leaves_and_joins_again_at_the_next_sync_and_after_three_moves_is_drawn_as_moving()
    {
        var (host, listener) = Host(s =>
        {
            var sign = s.Create("SignPost");
            Piece(s, "Sign", true, sign);
            Piece(s, "Bench", true);
        });
        using var _ = host;
        var shown = host.Engine.Shown;
        shown.Sync();
        Assert.Equal("", listener.Take());

        // two moves of the parent within one frame are one move
        var post = host.Find("SignPost").Transform;
        // Moving the post moves the sign below it. Nothing is reported until Sync, which then
        // makes one leave and one join of both changes, with the sign read at X = 2, its last
        // place.
        post.LocalPosition = new Vector3(1, 0, 0);
        post.LocalPosition = new Vector3(2, 0, 0);
        Assert.Equal("", listener.Take());
        shown.Sync();
        Assert.Equal("-Sign +Sign", listener.Take());
        Assert.Equal(2f, listener.At[host.Find("Sign").Get<MeshRenderer>()!].X);
        shown.Sync();
        Assert.Equal("", listener.Take());

        post.LocalPosition = new Vector3(3, 0, 0);
        shown.Sync();
        Assert.Equal("-Sign +Sign", listener.Take());
        // This is the third move seen by a Sync, after X = 2 and X = 3, so the sign leaves without
        // joining again and goes over to Moving.
        post.LocalPosition = new Vector3(4, 0, 0);
        shown.Sync();
        Assert.Equal("-Sign", listener.Take());
        Assert.Equal("Sign", Assert.Single(shown.Moving).Name);

        // once moving it is no longer watched; the bench never moved
        post.LocalPosition = new Vector3(5, 0, 0);
        shown.Sync();
        Assert.Equal("", listener.Take());
        // Only the bench is left as still.
        Assert.Equal(1, shown.StillCount);
    }

    [Fact]
    public void A_piece_of_scenery_that_code_moves_tells_both_the_physics_and_the_drawing()
    {
        var (host, listener) = Host(s =>
        {
            var wall = s.Create("Wall");
            wall.Add<BoxCollider>();
            wall.Add<MeshRenderer>().isStatic = true;
        });
        using var _ = host;
        host.Step();
        var world = PhysicsWorld.Of(host.Engine);
        // A wall nobody has moved is not among the moving bodies; the move below has to reach both
        // the physics count and the listener.
        Assert.Equal(0, world.MovingCount);
        host.Find("Wall").Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Engine.Shown.Sync();
        host.Step();
        Assert.Equal("-Wall +Wall", listener.Take());
        Assert.Equal(1, world.MovingCount);
        // the drawing letting go of the wall leaves the physics watching it
        host.Find("Wall").Get<MeshRenderer>()!.Enabled = false;
        host.Find("Wall").Transform.LocalPosition = new Vector3(4, 0, 0);
        host.Step();
        Assert.Equal(4f, host.Find("Wall").Transform.Position.X, 3);
    }

    [Fact]
    public void A_listener_that_comes_late_hears_of_every_still_renderer_there_is()
    {
        var (host, first) = Host(s =>
        {
            for (int i = 0; i < 5; i++) Piece(s, "Block" + i, true);
            Piece(s, "Bus", false);
        });
        using var _ = host;
        var late = new Listener();
        // Listen alone has to report the renderers already there, as no Sync follows. Bus is not
        // static and is left out.
        host.Engine.Shown.Listen(late);
        Assert.Equal(first.Still, late.Still);
        Assert.Equal(5, late.Still.Count);
    }

    /// <summary>
    /// With no main camera the first one is used, but a main camera in the kept set still comes
    /// before an ordinary one in the running scene, as the last row shows.
    /// </summary>
    public static TheoryData<string, string> Cameras() => new()
    {
        // scene: roots in order; "*" marks a main camera, "-" a switched-off one
        { "A* B*", "A" },
        { "A B*", "B" },
        { "A B", "A" },
        { "A*- B*", "B" },
        { "P/A* B*", "A" },     // a child of the first root comes before the second root
        { "P* P/A*", "P" },     // an object's own camera comes before its children's
        { "kept:K* A*", "A" },  // the running scene before the kept set
        { "kept:K* A", "K" },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_camera_drawn_from_is_the_first_main_one_in_the_order_of_the_tree(string layout, string expected)
    {
        var (host, _) = Host(s =>
        {
            // Each item gives one object with a camera. For "kept:K*" the five characters of the
            // prefix are cut off, the marks are trimmed to leave the name K, and the star makes
            // the camera main.
            foreach (var item in layout.Split(' '))
            {
                bool kept = item.StartsWith("kept:");
                var entry = kept ? item[5..] : item;
                var path = entry.TrimEnd('*', '-').Split('/');
                SceneObject? parent = path.Length > 1 ? s.FindPath("/" + path[0]) : null;
                var o = s.Create(path[^1]);
                if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
                var cam = o.Add<CameraView>();
                // Looks for the star anywhere, since in "A*-" the switch-off mark comes after it.
                cam.isMain = entry.Contains('*');
                if (entry.EndsWith('-')) cam.Enabled = false;
                if (kept) o.Add<KeepMe>();
            }
        });
        using var _h = host;
        Assert.Equal(expected, host.Engine.Shown.Camera?.Name);
    }

    private sealed class KeepMe : Component
    {
        /// <summary>
        /// Puts its own object in the kept set as soon as the component is created, so a layout can
        /// ask for that from inside the scene callback.
        /// </summary>
        protected internal override void OnCreated() => Engine.KeepAcrossLoads(Object);
    }

    [Fact]
    public void Flares_bursts_and_lights_are_kept_while_on()
    {
        var (host, _) = Host(s =>
        {
            s.Create("Sun").Add<LightSource>();
            s.Create("Lamp").Add<LensFlare>();
            s.Create("Sparks").Add<ParticleBurst>();
        });
        using var _h = host;
        var shown = host.Engine.Shown;
        Assert.Equal("Sun", shown.Light?.Name);
        Assert.Single(shown.Flares);
        Assert.Single(shown.Bursts);
        // Each of the three goes out in a different way: its object switched off, the component
        // disabled, the object destroyed.
        host.Find("Sun").SetActive(false);
        host.Find("Lamp").Get<LensFlare>()!.Enabled = false;
        host.Find("Sparks").Destroy();
        host.Step();
        Assert.Null(shown.Light);
        Assert.Empty(shown.Flares);
        Assert.Empty(shown.Bursts);
    }
}
