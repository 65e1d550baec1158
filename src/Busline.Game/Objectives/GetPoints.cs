using Busline.Game.Foundation;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using System.Collections;
using Busline.Engine.Timing;

namespace Busline.Game.Objectives;

/// <summary>
/// The score counter of a stunt course, on the bus: every football the bus touches is knocked loose,
/// scores 10 once, bursts where it was touched and shows the "+10" animation for a second.
/// </summary>
public sealed class GetPoints : Component
{
    public const int PointsPerBall = 10;
    /// <summary>A ball leaves the bus at this share of the bus's velocity, and this fast upwards (m/s).</summary>
    public const float KickShare = 1.6f, KickUp = 5f;

    public int score;
    public static GetPoints? instance;
    public SceneObject? animscore;
    public SceneObject? footballParticle;

    private Sequence? _hide;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.Object;
        if (ball.Tag != Tags.Football) return;
        if (other.OwnerBody is { } body)
        {
            body.isKinematic = false;
            // The buses' bodies have no bounce of their own: the ball bounces off the bus's nose as a kicked ball would.
            if (Object.FindInParents<RigidBody>() is { IsDynamic: true } bus)
                body.velocity = bus.velocity * KickShare + new System.Numerics.Vector3(0f, KickUp, 0f);
        }
        ball.Tag = Tags.Untagged;
        score += PointsPerBall;
        if (footballParticle != null)
        {
            // above the ball, where the chase camera sees it over the bus
            footballParticle.Transform.Position = ball.Transform.Position + new System.Numerics.Vector3(0f, 4.5f, 0f);
            footballParticle.Get<ParticleBurst>()?.Play();
        }
        animscore?.SetActive(true);
        Log.Info(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_hide != null) _hide.Stop();
        _hide = StartSequence(HideScore());
    }

    private IEnumerator HideScore()
    {
        yield return Wait.Seconds(1f);
        animscore?.SetActive(false);
        _hide = null;
    }
}
