using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.Effects;

/// <summary>Keeps its object turned as the main camera is, so it always lies flat to the view.</summary>
public sealed class BillBoard : Component
{
    private CameraView? _camera;

    protected override void OnAfterFrame()
    {
        if (_camera is not { IsDestroyed: false, IsActiveAndEnabled: true }) _camera = CameraView.Main(Engine);
        if (_camera != null) Transform.Rotation = _camera.Transform.Rotation;
    }
}
