using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.Objectives;
using Busline.Kit.Cameras;

namespace Busline.Game.Vehicle;

/// <summary>
/// The nitro boost of the bus. A pickup fills the bar and brings the nitro button back; holding the button
/// pushes the bus on, widens the view and (in the metered variant) empties a full bar in five seconds of
/// boost. An empty bar hides the button and ends the boost, finger or no finger.
/// </summary>
public sealed class VehicleNitro : Component
{
    /// <summary>0: metered push in the fixed step; 1: an unmetered kick of velocity every frame.</summary>
    public int mode;
    /// <summary>m/s² in variant 0, m/s per frame in variant 1.</summary>
    public float value = 10f;
    /// <summary>No boost at or above this speed, m/s.</summary>
    public float maxVelocity = 50f;
    public float startLook = 60f;
    public float EndLook = 75f;
    public bool NitroClicked;
    public UiImage? nitrobar;
    public bool nitrobarimage;
    public SceneObject? Car1AfterBurner1;
    public SceneObject? Car1AfterBurner2;
    public FollowCamera? MainCameraController;
    public RigidBody? m_rigidbody;
    public bool isNitro;
    public int Selectedmode;

    /// <summary>Degrees per second the view widens during a boost and narrows after it.</summary>
    public const float WidenRate = 40f, NarrowRate = 60f;
    /// <summary>Bar units per second: filling inside a pickup, draining under boost (a full bar lasts 5 s).</summary>
    public const float FillRate = 35f, DrainRate = 0.2f;

    private CameraView? _camera;

    protected override void OnCreated()
    {
        MainCameraController = FindObject(ObjectNames.MainCamera)?.Get<FollowCamera>();
    }

    protected override void OnEnabled()
    {
        m_rigidbody = Object.FindInParents<RigidBody>();
    }

    protected override void OnFirstRun()
    {
        Selectedmode = Prefs.GetInt(PrefKeys.SelectedMode, 0);
    }

    public void NitroButtonClickedDown1()
    {
        NitroClicked = true;
        Car1AfterBurner1?.SetActive(true);
        Car1AfterBurner2?.SetActive(true);
    }

    public void NitroButtonClickedUp1()
    {
        NitroClicked = false;
        Car1AfterBurner1?.SetActive(false);
        Car1AfterBurner2?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var pickup = other.Object;
        if (pickup.Tag != Tags.Nitro) return;
        nitrobarimage = true;
        if (nitrobar != null) nitrobar.Enabled = true;
        LevelControllers.NitroButton(Engine, GameMode.Career)?.SetActive(true);
        // A free-mode course has no career controller; without this its button would never come back.
        LevelControllers.NitroButton(Engine, GameMode.Free)?.SetActive(true);
        if (pickup.Get<MeshRenderer>() is { } mesh) mesh.Enabled = false;
        pickup.Child(StuntNames.PickupFlame)?.SetActive(false);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var pickup = other.Object;
        if (pickup.Tag != Tags.Nitro) return;
        nitrobarimage = false;
        pickup.SetActive(false);
    }

    protected override void OnFrame()
    {
        var rb = m_rigidbody;
        if (mode == 1 && NitroClicked && rb is { IsDynamic: true } && rb.velocity.Length() < maxVelocity)
            rb.AddRelativeForce(new System.Numerics.Vector3(0f, 0f, value), ForceMode.VelocityChange);
        var bar = nitrobar;
        if (bar == null) return;
        if (nitrobarimage && bar.fillAmount < 1f) bar.fillAmount += FillRate * Clock.DeltaTime;
        if (bar.fillAmount == 0f)
        {
            if (Selectedmode == (int)GameMode.Career) LevelControllers.NitroButton(Engine, GameMode.Career)?.SetActive(false);
            else if (Selectedmode == (int)GameMode.Free) LevelControllers.NitroButton(Engine, GameMode.Free)?.SetActive(false);
            if (NitroClicked || Car1AfterBurner1 is { ActiveSelf: true }) NitroButtonClickedUp1();
        }
    }

    protected override void OnFixedStep()
    {
        var camera = View();
        if (mode == 0)
        {
            if (NitroClicked)
            {
                var rb = m_rigidbody;
                if (rb is { IsDynamic: true } && rb.velocity.Length() < maxVelocity)
                {
                    if (nitrobar != null) nitrobar.fillAmount -= DrainRate * Clock.DeltaTime;
                    isNitro = true;
                    rb.AddRelativeForce(new System.Numerics.Vector3(0f, 0f, value), ForceMode.Acceleration);
                    if (camera != null && camera.fieldOfView < EndLook)
                        camera.fieldOfView = MathF.Min(camera.fieldOfView + WidenRate * Clock.DeltaTime, EndLook);
                }
            }
            else isNitro = false;
        }
        if (!isNitro && camera != null)
        {
            if (camera.fieldOfView > startLook) camera.fieldOfView = MathF.Max(camera.fieldOfView - NarrowRate * Clock.DeltaTime, startLook);
            if (camera.fieldOfView < startLook) camera.fieldOfView = startLook;
        }
    }

    private CameraView? View()
    {
        if (_camera is { IsDestroyed: false, IsActiveAndEnabled: true }) return _camera;
        return _camera = CameraView.Main(Engine);
    }
}
