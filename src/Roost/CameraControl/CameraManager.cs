using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.CameraControl;

/// <summary>One camera of the scene's list: the name callers use and the camera.</summary>
public sealed record VirtualCameraData(string cameraTag, VirtualCamera vCamera);

/// <summary>
/// Keeps one of the scene's virtual cameras live (priority 1, the rest 0) and switches to another
/// after a delay with a blend of the brain. A switch asked for while another waits or blends
/// replaces it: the first one's end callback never comes.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public CameraBrain? cameraBrain;
    /// <summary>The scene's cameras; the first is live from the start.</summary>
    public List<VirtualCameraData> virtualCameras = new();

    readonly Dictionary<string, VirtualCamera> _virtualCameraDictionary = new(StringComparer.Ordinal);
    Routine? _assignRoutine;
    string _currentCameraTag = "";

    public Action? StartCameraBlend { get; set; }
    public Action? EndCameraBlend { get; set; }
    /// <summary>From the start of a blend until its time has passed; the delay before it does not count.</summary>
    public bool IsBlending { get; private set; }
    public string CurrentCameraTag => _currentCameraTag;

    protected override void OnEnable() => InitCamera();

    public void InitCamera()
    {
        if (virtualCameras.Count == 0) return;
        _currentCameraTag = virtualCameras[0].cameraTag;
        foreach (var data in virtualCameras)
        {
            // Enabling again re-registers: the list as it is now wins over what was registered before.
            _virtualCameraDictionary[data.cameraTag] = data.vCamera;
            data.vCamera.Priority = 0;
        }
        _virtualCameraDictionary[_currentCameraTag].Priority = 1;
    }

    /// <summary>The camera registered under <paramref name="cameraTag"/>, or none.</summary>
    public VirtualCamera? GetCamera(string cameraTag) =>
        _virtualCameraDictionary.TryGetValue(cameraTag, out var camera) && camera.IsAlive() ? camera : null;

    /// <summary>
    /// Makes <paramref name="cameraTag"/>'s camera live after <paramref name="blendDelay"/> seconds of
    /// real time, blending for <paramref name="blendDuration"/>. An unknown tag is refused with a
    /// warning and leaves the running switch alone.
    /// </summary>
    public void AssignCamera(string cameraTag, float blendDuration, float blendDelay, CameraBlendStyle blendStyle)
    {
        if (GetCamera(cameraTag) == null)
        {
            Log.Warning($"No camera is registered as \"{cameraTag}\"", this);
            return;
        }
        if (_assignRoutine != null) StopRoutine(_assignRoutine);
        _assignRoutine = StartRoutine(AssignRoutine(cameraTag, blendDuration, blendDelay, blendStyle));
    }

    IEnumerator AssignRoutine(string cameraTag, float blendDuration, float blendDelay, CameraBlendStyle blendStyle)
    {
        yield return BetterWaitForSeconds.WaitRealtime(blendDelay);
        StartCameraBlend?.Invoke();
        IsBlending = true;
        if (cameraBrain != null) cameraBrain.DefaultBlend = new CameraBlend(blendStyle, blendDuration);
        var current = GetCamera(_currentCameraTag);
        if (current != null) current.Priority = 0;
        GetCamera(cameraTag)!.Priority = 1;
        _currentCameraTag = cameraTag;
        yield return BetterWaitForSeconds.WaitRealtime(blendDuration);
        IsBlending = false;
        EndCameraBlend?.Invoke();
        _assignRoutine = null;
        yield return null;
    }
}
