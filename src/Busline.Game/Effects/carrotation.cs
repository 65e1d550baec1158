using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Effects;

#pragma warning disable CS8981 // the scenes name it in lower case
/// <summary>A turntable: turns its object about its local y axis by <see cref="movingspeed"/> degrees every frame.</summary>
public sealed class carrotation : Component
{
    public float movingspeed;

    protected override void OnFrame()
    {
        if (movingspeed != 0f) Transform.Rotate(new Vector3(0f, movingspeed, 0f));
    }
}
#pragma warning restore CS8981
