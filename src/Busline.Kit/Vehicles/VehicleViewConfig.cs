using Busline.Engine.Core;

namespace Busline.Kit.Vehicles;

/// <summary>How the chase camera frames one vehicle: the point it looks at, the driver's seat and the follow distances.</summary>
public sealed class VehicleViewConfig : Component
{
    public SceneObject? lookAtPoint;
    public SceneObject? driverView;
    /// <summary>Follow distance and height; 0 keeps the camera's own.</summary>
    public float viewDistance;
    public float viewHeight;
}
