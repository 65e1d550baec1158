using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Vehicle;

/// <summary>Spins a rotor or fan about its local y axis by <see cref="speed"/> degrees every frame.</summary>
#pragma warning disable CS8981 // the scenes name it in lower case
public sealed class helicoperfan : Component
{
    public float speed = 3f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed, 0f));
}
#pragma warning restore CS8981
