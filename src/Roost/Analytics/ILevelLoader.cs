namespace Ark.Roost.Analytics;

/// <summary>
/// What the boot hands over to once the analytics client is ready: the scene flow, which loads the
/// player's level. The boot names no scene flow, so the flow may report to analytics.
/// </summary>
public interface ILevelLoader
{
    void LoadCurrentLevelScene(bool showLoadingScene);
}
