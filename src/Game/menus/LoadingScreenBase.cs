using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>The loading screen that <see cref="LoadingProgress"/> and <see cref="RewardScene"/> share: show it, load in the background, fill the bar.</summary>
public abstract class LoadingScreenBase : Component
{
    public SceneObject? loadingScreenObj;
    public Slider? slider;
    public int sceneIndexToload;
    public AsyncLoad? async;
    public float progressBar;

    protected void StartLoadingScreen() => StartRoutine(LoadingScreen(), "LoadingScreen");

    private IEnumerator<Wait> LoadingScreen()
    {
        if (Alive(loadingScreenObj))
            loadingScreenObj.SetActive(true);
        async = Scenes.LoadSceneAsync(sceneIndexToload);
        if (async is null)
            yield break;
        // The bar is full once the reported progress reaches 0.9; the done frame leaves it as it was.
        while (!async.isDone)
        {
            progressBar = Mathf.Clamp01(async.progress / 0.9f);
            if (Alive(slider))
                slider.value = progressBar;
            yield return Wait.Frame;
        }
    }
}
