using Brelt.Engine.Cameras;

namespace Quillmoor.Misc.VirtualCameras;

/// <summary>Pins the chosen axes of its virtual camera's position to fixed values, right after the body stage places it.</summary>
public sealed class LockCameraY : CameraExtension
{
    private bool _xLock;
    private bool _yLock;
    private bool _zLock;
    private float _xPosition = 5f;
    private float _yPosition = 5f;
    private float _zPosition = 5f;

    protected override void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body || !Enabled)
            return;
        if (_xLock)
            state.RawPosition.X = _xPosition;
        if (_yLock)
            state.RawPosition.Y = _yPosition;
        if (_zLock)
            state.RawPosition.Z = _zPosition;
    }
}
