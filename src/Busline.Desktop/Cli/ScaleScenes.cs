/*
 * Adds generated benchmark scenes to an engine by standing in front of its file scene source. Join
 * swaps the source and extends the engine's build list; from then on Prepare builds a document for
 * a generated name and hands other names to the source it wraps. Still, Buses and Particles lay
 * their content out on a grid and pass it to Common, which puts a camera, a light and a ground
 * before it. The document is then written out as JSON text, parsed and compiled.
 */
using System.Globalization;
using JsonObject = System.Text.Json.Nodes.JsonObject;
using JsonArray = System.Text.Json.Nodes.JsonArray;
using Busline.Engine.Data;
using Busline.Engine.Core;
using Busline.Engine.Scenes;

namespace Busline.Desktop.Cli;

/// <summary>
/// Scenes the bench builds in memory to show how the cost of a frame grows with a level's size: still
/// pieces with colliders (1,000, 5,000, 20,000), fifty city buses driving in circles, and 20,000 particles.
/// They are compiled like scene files, with the game's own prefabs, but never appear in the build list.
/// </summary>
public sealed class ScaleScenes : ISceneSource
{
    /// <summary>
    /// Each name needs its own arm in the switch of Prepare; without one it would be passed to the
    /// inner source.
    /// </summary>
    public static readonly string[] Names = { "Scale1000Still", "Scale5000Still", "Scale20000Still", "Scale50Buses", "Scale20000Particles" };

    private readonly ISceneSource _inner;
    private readonly string _contentRoot;
    private readonly ComponentTypes _types;

    public ScaleScenes(ISceneSource inner, string contentRoot, ComponentTypes types)
    {
        _inner = inner;
        _contentRoot = contentRoot;
        _types = types;
    }

    /// <summary>Makes the generated scenes loadable in this engine: they join its list only, never the game's.</summary>
    public static void Join(GameEngine engine)
    {
        // After a first call the source is a ScaleScenes, so a second call does not wrap it again.
        if (engine.Scenes.Source is FileSceneSource files)
            engine.Scenes.Source = new ScaleScenes(files, files.ContentRoot, files.Types);
        // Names already listed are left out, and new ones go to the end, so the first scene stays
        // the first. ToList finishes the query before SetBuildList replaces the list it reads.
        engine.Scenes.SetBuildList(engine.Scenes.BuildList.Concat(Names.Where(n => engine.Scenes.IndexOf(n) < 0)).ToList());
    }

    /// <summary>
    /// Builds the document anew on each call. A SceneDataException becomes a null plan with its
    /// message in error; other exceptions pass to the caller.
    /// </summary>
    public ScenePlan? Prepare(string name, out string? error)
    {
        var doc = name switch
        {
            "Scale1000Still" => Still(1000),
            "Scale5000Still" => Still(5000),
            "Scale20000Still" => Still(20000),
            "Scale50Buses" => Buses(50),
            "Scale20000Particles" => Particles(100, 200),
            _ => null,
        };
        if (doc == null) return _inner.Prepare(name, out error);
        try
        {
            string shown = $"(bench scene {name})";
            var parsed = JsonTreeReader.Parse(doc.ToJsonString(), shown);
            var roots = new SceneCompiler(_contentRoot, _types).CompileDocument(parsed, shown);
            error = null;
            return new FileScenePlan(name, roots);
        }
        catch (SceneDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// A JSON node can have only one parent, so each use needs a fresh array; putting one array
    /// into two objects would throw.
    /// </summary>
    private static JsonArray V(params double[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(x);
        return a;
    }

    /// <summary>
    /// Changes the array it is given, which must not have a parent yet because it becomes part of
    /// the result. The camera's height follows from its distance: 60 puts it at (0, 21, -60).
    /// </summary>
    private static JsonObject Common(JsonArray objects, double camDistance)
    {
        objects.Insert(0, new JsonObject
        {
            ["name"] = "Main Camera", ["position"] = V(0, camDistance * 0.35, -camDistance), ["rotation"] = V(22, 0, 0),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "CameraView", ["fieldOfView"] = 60, ["fogStart"] = 300, ["fogEnd"] = 1500 }),
        });
        objects.Insert(1, new JsonObject
        {
            ["name"] = "Sun", ["rotation"] = V(50, -30, 0),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "LightSource", ["intensity"] = 1.1 }),
        });
        // The collider is 1 thick and centred at -0.5, so its top lies at height 0; the child's
        // offset of 0.5 brings the visible plane to that same height.
        objects.Insert(2, new JsonObject
        {
            ["name"] = "Ground", ["position"] = V(0, -0.5, 0),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["size"] = V(4000, 1, 4000) }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Grass", ["position"] = V(0, 0.5, 0),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "MeshRenderer", ["shape"] = "Plane", ["size"] = V(4000, 1, 4000), ["color"] = "#5E8C4A" }),
            }),
        });
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>Still boxes with colliders on a grid, every fifth one a little taller.</summary>
    private static JsonObject Still(int count)
    {
        // The smallest square that holds all pieces: 1,000 gives 32 a row, 5,000 gives 71.
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        var pieces = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            // The integer division i / side is the row number, while 2.0 keeps the half for an odd
            // side. With 32 a row, x runs from -80 to 75 and z from 10 to 165. Boxes 2 wide at
            // steps of 5 never touch, and a centre at h / 2 rests them on the ground.
            double x = (i % side - side / 2.0) * 5, z = (i / side) * 5 + 10, h = i % 5 == 0 ? 3 : 1;
            pieces.Add(new JsonObject
            {
                ["name"] = "P" + i.ToString(CultureInfo.InvariantCulture), ["position"] = V(x, h / 2, z),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "BoxCollider", ["size"] = V(2, h, 2) },
                    new JsonObject { ["type"] = "MeshRenderer", ["shape"] = "Box", ["size"] = V(2, h, 2), ["color"] = i % 3 == 0 ? "#B0A090" : "#8899AA", ["isStatic"] = true }),
            });
        }
        return Common(new JsonArray(new JsonObject { ["name"] = "Pieces", ["children"] = pieces }), 60);
    }

    /// <summary>City buses on a grid, each held at part throttle and steering, so all drive in circles.</summary>
    private static JsonObject Buses(int count)
    {
        var buses = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            // Ten buses a row, 40 apart: x runs from -180 to 180, and 50 buses fill five rows from
            // z 20 to 180. Even and odd buses steer opposite ways.
            double x = (i % 10 - 4.5) * 40, z = (i / 10) * 40 + 20;
            buses.Add(new JsonObject
            {
                ["prefab"] = "CityBus", ["name"] = "Bus" + i.ToString(CultureInfo.InvariantCulture), ["position"] = V(x, 0.05, z),
                ["overrides"] = new JsonObject { [":RaycastVehicle.throttleInput"] = 0.5, [":RaycastVehicle.steerInput"] = i % 2 == 0 ? 0.6 : -0.6 },
            });
        }
        return Common(new JsonArray(new JsonObject { ["name"] = "Buses", ["children"] = buses }), 120);
    }

    /// <summary>
    /// The total is emitters times each, so 100 and 200 make the 20,000 in the scene's name; change
    /// them together. Seeds run from 1 up, which gives each emitter its own and the same one on
    /// every load.
    /// </summary>
    private static JsonObject Particles(int emitters, int each)
    {
        var list = new JsonArray();
        for (int i = 0; i < emitters; i++)
            list.Add(new JsonObject
            {
                ["name"] = "Smoke" + i.ToString(CultureInfo.InvariantCulture), ["position"] = V((i % 10 - 4.5) * 6, 1, (i / 10) * 6 + 10),
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "ParticleBurst", ["count"] = each, ["looping"] = true, ["playOnEnable"] = true, ["lifetime"] = 2.0, ["seed"] = i + 1,
                }),
            });
        return Common(new JsonArray(new JsonObject { ["name"] = "Particles", ["children"] = list }), 50);
    }
}
