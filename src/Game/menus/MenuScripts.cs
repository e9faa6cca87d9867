using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>Scene changes bound to menu buttons: load by name, restart after a delay, load in the background, quit.</summary>
public sealed class MenuScripts : Component
{
    public string levelName = "";
    public float loadDelay = 1f;
    public int sceneIndexAsync;
    public AsyncLoad? async;

    public void ExecuteLoadLevel() => Scenes.LoadScene(levelName);

    /// <summary>The time scale goes back to 1 first, so the delayed reload fires even from pause.</summary>
    public void RestartLevel()
    {
        Time.TimeScale = 1f;
        Invoke("ExecuteRestartLevel", loadDelay);
    }

    public void ExecuteRestartLevel() => Scenes.LoadScene(Scenes.activeSceneName);

    public void LoadSceneAsync() => StartRoutine(LoadingAsync(sceneIndexAsync), "LoadingAsync");

    public void Quit() => Engine.Device.Quit();

    private IEnumerator<Wait> LoadingAsync(int index)
    {
        async = Scenes.LoadSceneAsync(index);
        if (async is null)
            yield break;
        while (!async.isDone)
            yield return Wait.Frame;
    }
}
