namespace Marbloom.Engine.Content;

/// <summary>
/// Reloads a scene, the templates it uses and the palette from the content folder while the game runs, for a
/// development build. The storage, the settings and the objects kept across loads stay as they are. A file that does
/// not load is logged and changes nothing: the running scene and the templates it copies from stay.
/// </summary>
public sealed class SceneReloader(Runtime runtime)
{
    /// <returns>Whether the scene was replaced.</returns>
    public bool TryReload(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var previous = runtime.Assets.TakeReloadable();
        try
        {
            new SceneLoader(runtime).Load(sceneName);
        }
        catch (ContentException failure)
        {
            // The running scene copies the templates it was built with, not any the failed attempt read, and keeps its palette.
            runtime.Assets.RestoreReloadable(previous);
            runtime.Log.Error($"The scene {sceneName} was not reloaded, the running one stays: {failure.Message}");
            return false;
        }

        // The old templates are only dropped from the cache, never destroyed: objects kept across loads may still copy them.
        runtime.Log.Message($"Reloaded the scene {sceneName} from {runtime.Assets.Root}");
        return true;
    }
}
