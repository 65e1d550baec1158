namespace Busline.Engine.Physics;

/// <summary>How a push on a rigid body is meant.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next fixed step.</summary>
    Force,
    /// <summary>Metres per second squared whatever the mass, over the next fixed step.</summary>
    Acceleration,
    /// <summary>Newton seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second whatever the mass, at once.</summary>
    VelocityChange,
}
