namespace Busline.Engine.Physics;

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerLeave, Collision }

/// <summary>An event of the last step, addressed to <see cref="Self"/>'s object (and its rigid body's object).</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider Self, Collider Other, CollisionInfo Info);
