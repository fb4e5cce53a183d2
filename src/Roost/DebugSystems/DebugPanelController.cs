using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>The scene's link for the debug panel: the virtual camera the scene is seen through.</summary>
public sealed class DebugPanelController : Singleton<DebugPanelController>
{
    public VirtualCamera? virtualCamera;
}
