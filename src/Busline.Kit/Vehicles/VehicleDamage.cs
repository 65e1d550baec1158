using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Core;

namespace Busline.Kit.Vehicles;

/// <summary>
/// Wear from hard knocks: an impact faster than <see cref="impactThreshold"/> adds to <see cref="damage"/> (0..1).
/// With <see cref="enableRepairKey"/> the repair key mends it.
/// </summary>
public sealed class VehicleDamage : Component
{
    public float damage;
    /// <summary>Impacts slower than this (m/s) do no harm.</summary>
    public float impactThreshold = 4f;
    /// <summary>Damage per m/s above the threshold.</summary>
    public float damagePerSpeed = 0.03f;
    public bool enableRepairKey = true;
    public Key repairKey = Key.R;

    public int Impacts { get; private set; }

    protected override void OnCollision(CollisionInfo collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (!(speed > impactThreshold)) return;
        Impacts++;
        damage = Math.Clamp(damage + (speed - impactThreshold) * damagePerSpeed, 0f, 1f);
    }

    protected override void OnFrame()
    {
        if (enableRepairKey && Input.IsDown(repairKey)) Repair();
    }

    public void Repair() => damage = 0f;
}
