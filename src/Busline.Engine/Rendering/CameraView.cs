using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>A camera looking down its object's +Z. The main camera is the one the window shows.</summary>
public sealed class CameraView : Component
{
    public float fieldOfView = 60f;
    /// <summary>Degrees the player's settings add to the view of a chase camera; what is drawn is <see cref="ShownFieldOfView"/>.</summary>
    public float widening;
    public float nearPlane = 0.1f;
    public float farPlane = 1000f;
    public bool isMain = true;
    public Rgba skyColor = new(0.55f, 0.75f, 0.95f);
    public Rgba fogColor = new(0.7f, 0.8f, 0.9f);
    /// <summary>Distance where fog starts and where it is total, in metres.</summary>
    public float fogStart = 120f;
    public float fogEnd = 600f;

    /// <summary>The vertical view drawn, degrees: the scene's (or the nitro's) plus the player's widening.</summary>
    public float ShownFieldOfView => fieldOfView + (float.IsFinite(widening) ? widening : 0f);

    /// <summary>The first enabled main camera of the engine's scenes, or any enabled camera.</summary>
    public static CameraView? Main(GameEngine engine)
    {
        CameraView? any = null;
        foreach (var c in engine.FindAllOfType<CameraView>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.isMain) return c;
            any ??= c;
        }
        return any;
    }
}
