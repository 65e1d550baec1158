/*
 * Builds a game engine whose only scene is made in code, with no scene files involved. Create
 * registers BuildShowcase as the builder for the name "Showcase" and returns the engine without
 * loading anything, so the caller picks the moment to load. BuildShowcase fills the scene it is
 * given in order: camera and sun, street, bus, passenger, particles, then the canvas. Mesh makes
 * free-standing scenery, Child hangs meshes on a moving object and Widget hangs rectangles on the
 * canvas or on another widget.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Engine.Rendering;
using Busline.Engine.Scenes;
using Busline.Engine.UI;

namespace Busline.Desktop.Cli;

/// <summary>
/// Engine start-up until the scene files arrive: a code-built showcase of what the window draws.
/// Replaced by the game's own boot over content/scenes.
/// </summary>
public static class InterimBoot
{
    public static GameEngine Create(IPreferenceBackend backend, Log log)
    {
        // The builder is passed as a delegate and is not run here. The build list below must use
        // the same string, since the name is what ties a list entry to its builder.
        var source = new CodeSceneSource().Add("Showcase", BuildShowcase);
        var engine = new GameEngine(new PreferenceStore(backend), source, log);
        engine.Scenes.SetBuildList(new[] { "Showcase" });
        return engine;
    }

    private static void BuildShowcase(Scene s)
    {
        var cam = s.Create("Main Camera");
        cam.Transform.LocalPosition = new Vector3(-6, 6, -14);
        // LookAt comes after the position because the rotation depends on where the camera stands.
        cam.Transform.LookAt(new Vector3(0, 1, 4));
        cam.Add<CameraView>();
        var sun = s.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.Add<LightSource>();

        Mesh(s, "Ground", MeshShape.Plane, new Vector3(400, 1, 400), new Vector3(0, 0, 0), new Rgba(0.35f, 0.6f, 0.3f), true);
        // The box is 0.1 thick and centred at y 0.05, so its underside lies on the ground plane
        // and its top stands clear at 0.1, which keeps the two surfaces from coinciding.
        Mesh(s, "Road", MeshShape.Box, new Vector3(8, 0.1f, 400), new Vector3(0, 0.05f, 0), new Rgba(0.25f, 0.25f, 0.28f), true);
        // Forty pairs of houses stand 10 apart, from z -100 to z 290. The centre height is half
        // the house height, so the bases rest at y 0. For i = 3 the left house is 4 + 3 = 7 tall
        // at y 3.5, the right one 3 + 3 = 6 tall at y 3, and both stand at z -70.
        for (int i = 0; i < 40; i++)
        {
            float z = -100 + i * 10;
            // Red cycles through four steps and green through three, so a colour pair repeats only
            // after 12 houses. The largest values are 0.9 and 0.66, which stay inside the 0 to 1
            // range.
            var c = new Rgba(0.6f + 0.1f * (i % 4), 0.5f + 0.08f * (i % 3), 0.45f);
            Mesh(s, "HouseL" + i, MeshShape.Box, new Vector3(6, 4 + i % 5, 6), new Vector3(-12, (4 + i % 5) / 2f, z), c, true);
            Mesh(s, "HouseR" + i, MeshShape.Box, new Vector3(6, 3 + i % 4, 6), new Vector3(12, (3 + i % 4) / 2f, z), c.Scale(0.9f), true);
        }
        Mesh(s, "Ramp", MeshShape.Wedge, new Vector3(4, 1.5f, 6), new Vector3(0, 0.75f, 20), new Rgba(0.9f, 0.6f, 0.1f), true);

        var bus = s.Create("Bus");
        bus.Transform.LocalPosition = new Vector3(-1.5f, 0, 2);
        bus.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        Child(bus, "Body", MeshShape.Box, new Vector3(2.5f, 2.6f, 10), new Vector3(0, 1.7f, 0), new Rgba(0.95f, 0.75f, 0.1f));
        // Slightly wider than the body (2.55 against 2.5), so the glass stands out 0.025 on each
        // side. At equal width the faces would coincide and flicker.
        Child(bus, "Windows", MeshShape.Box, new Vector3(2.55f, 0.8f, 8.5f), new Vector3(0, 2.3f, 0.3f), new Rgba(0.2f, 0.3f, 0.4f));
        for (int i = 0; i < 4; i++)
        {
            // Even wheels go left and odd ones right; the first two are at the front. So 0 is
            // front left, 1 front right, 2 rear left and 3 rear right. A wheel 1 across with its
            // centre at y 0.5 just touches the ground.
            var w = Child(bus, "Wheel" + i, MeshShape.Cylinder, new Vector3(1, 0.4f, 1), new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.5f, i < 2 ? 3.3f : -3.3f), new Rgba(0.1f, 0.1f, 0.1f));
            // The cylinder's 0.4 thickness is along Y, so a quarter turn about Z lays that axis
            // across the bus like an axle.
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        var lamp = new SceneObject("BrakeLight");
        lamp.Transform.SetParent(bus.Transform, false);
        // The body is 10 long and centred on the bus, so its rear face is at z -5. The extra 0.05
        // keeps the lamp outside the mesh.
        lamp.Transform.LocalPosition = new Vector3(0.9f, 1.0f, -5.05f);
        lamp.Add<LensFlare>();

        var walker = s.Create("Passenger");
        walker.Transform.LocalPosition = new Vector3(3, 0, 0);
        var anim = walker.Add<PoseAnimator>();
        // The key must be the same string as the flag that SetBool turns on in the next statement.
        anim.poses["walk"] = "Walk";
        anim.SetBool("walk", true);
        Child(walker, "Torso", MeshShape.Capsule, new Vector3(0.5f, 0.9f, 0.35f), new Vector3(0, 1.25f, 0), new Rgba(0.2f, 0.4f, 0.8f));
        Child(walker, "Head", MeshShape.Sphere, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 1.9f, 0), new Rgba(0.95f, 0.8f, 0.65f));
        // Each limb's origin is its upper joint, and the mesh is shifted down by half its length,
        // so turning the object swings the limb from hip or shoulder instead of about its middle.
        // A leg starts at y 0.85 and is 0.85 long, so it ends at the ground; an arm runs from 1.6
        // down to 0.9.
        foreach (var (name, x, y, len) in new[] { ("LeftLeg", -0.12f, 0.85f, 0.85f), ("RightLeg", 0.12f, 0.85f, 0.85f), ("LeftArm", -0.32f, 1.6f, 0.7f), ("RightArm", 0.32f, 1.6f, 0.7f) })
        {
            var limb = new SceneObject(name);
            limb.Transform.SetParent(walker.Transform, false);
            limb.Transform.LocalPosition = new Vector3(x, y, 0);
            var r = limb.Add<MeshRenderer>();
            r.shape = MeshShape.Capsule; r.size = new Vector3(0.15f, len, 0.15f); r.offset = new Vector3(0, -len / 2f, 0);
            // The colour is chosen by the name's ending, so a renamed leg would take the torso's
            // blue.
            r.color = name.EndsWith("Leg") ? new Rgba(0.15f, 0.15f, 0.2f) : new Rgba(0.2f, 0.4f, 0.8f);
        }

        var sparks = s.Create("Sparks");
        sparks.Transform.LocalPosition = new Vector3(2, 0.2f, 8);
        var burst = sparks.Add<ParticleBurst>();
        burst.looping = true; burst.playOnEnable = true; burst.count = 40;

        var canvasObj = s.Create("Canvas");
        canvasObj.Add<UiCanvas>();
        // Offsets point inwards from the anchor: an anchor coordinate of 0 goes with a positive
        // offset and 1 with a negative one, as in Timer at (1, 0) moved by (-90, 90).
        var title = Widget(canvasObj, "Title", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(900, 80));
        var t = title.Add<UiText>(); t.text = "Busline showcase — ¢ 1250"; t.fontSize = 48; t.bold = true;
        var small = Widget(canvasObj, "Small", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(900, 30));
        var st = small.Add<UiText>(); st.text = "Small text stays crisp at 14 px: ÀÉÎÕÜ ñ ç ß"; st.fontSize = 14;
        var play = Widget(canvasObj, "Play", new Vector2(0.5f, 1f), new Vector2(-150, -80), new Vector2(220, 70));
        var pi = play.Add<UiImage>(); pi.color = new Rgba(0.15f, 0.55f, 0.25f); pi.cornerRadius = 14;
        play.Add<UiButton>();
        // The label is a child of the button, centred on it and equal in size, so it follows the
        // button when that moves. Resizing the button means changing both sizes.
        var pl = Widget(play, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 70));
        var plt = pl.Add<UiText>(); plt.text = "Play"; plt.fontSize = 32;
        var off = Widget(canvasObj, "Off", new Vector2(0.5f, 1f), new Vector2(150, -80), new Vector2(220, 70));
        var oi = off.Add<UiImage>(); oi.color = new Rgba(0.15f, 0.55f, 0.25f); oi.cornerRadius = 14;
        // The image settings are the same as Play's, so the two buttons differ only in caption,
        // place and this flag.
        off.Add<UiButton>().interactable = false;
        var ol = Widget(off, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 70));
        var olt = ol.Add<UiText>(); olt.text = "Disabled"; olt.fontSize = 32;
        var bar = Widget(canvasObj, "Progress", new Vector2(0f, 1f), new Vector2(230, -30), new Vector2(400, 24));
        var pb = bar.Add<UiProgressBar>(); pb.color = new Rgba(0, 0, 0, 0.5f); pb.value = 0.65f;
        var ring = Widget(canvasObj, "Timer", new Vector2(1f, 0f), new Vector2(-90, 90), new Vector2(120, 120));
        var ri = ring.Add<UiImage>(); ri.fillMethod = FillMethod.Radial; ri.fillAmount = 0.7f; ri.color = new Rgba(1f, 0.5f, 0.1f, 0.9f);
        var wheel = Widget(canvasObj, "Steering", new Vector2(0f, 1f), new Vector2(120, -160), new Vector2(160, 160));
        var wi = wheel.Add<UiImage>(); wi.color = new Rgba(0.1f, 0.1f, 0.12f, 0.8f); wi.fillMethod = FillMethod.Horizontal; wi.fillAmount = 0.8f;
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
    }

    /// <summary>
    /// Both anchors get the same point, so there is no span between them to stretch over and size
    /// alone gives the extent.
    /// </summary>
    private static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.Add<UiRect>();
        r.anchorMin = anchor; r.anchorMax = anchor; r.position = pos; r.size = size;
        return o;
    }

    private static void Mesh(Scene s, string name, MeshShape shape, Vector3 size, Vector3 at, Rgba colour, bool isStatic)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.shape = shape; r.size = size; r.color = colour; r.isStatic = isStatic;
    }

    /// <summary>
    /// The new object reaches the scene through its parent, not through Scene.Create, and its
    /// position is measured from that parent. Unlike Mesh, this leaves isStatic untouched, since
    /// these parts belong to objects that can move.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, MeshShape shape, Vector3 size, Vector3 at, Rgba colour)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.shape = shape; r.size = size; r.color = colour;
        return o;
    }
}
