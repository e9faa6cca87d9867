using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>The steps every song-picking component shares: listening to the panel, freeing the song in hand, importing.</summary>
internal static class SongImport
{
    /// <summary>Adds the component's listener to the panel's file-selected event; it is never removed.</summary>
    public static void Listen(Component owner, IFileBrowserPanel? browser, Action<string> onFileSelected)
    {
        if (browser is null || !Component.Alive(browser))
        {
            Say(owner, "browser", "browser is not set, so no song can be picked");
            return;
        }
        browser.fileSelected += onFileSelected;
    }

    /// <summary>
    /// The start of a pick: after a finished import the player's clip is freed (the new song replaces it), then
    /// the routine Import runs. Picking while an import is still under way frees nothing.
    /// </summary>
    public static void Pick(Component owner, IAudioFileImporter? importer, AudioPlayer? player, IEnumerator<Wait> import)
    {
        if (importer is null || !Component.Alive(importer))
        {
            Say(owner, "importer", "importer is not set, so the picked song cannot be imported");
            return;
        }
        if (importer.isDone && Component.Alive(player))
            player.clip?.Destroy();
        owner.StartRoutine(import, "Import");
    }

    /// <summary>The first steps of Import: ask, test the done flag once a frame, then put the clip on the player.</summary>
    public static IEnumerator<Wait> ImportInto(IAudioFileImporter importer, AudioPlayer? player, string path, Action<AudioClip> finish)
    {
        importer.Import(path);
        while (!importer.isDone)
            yield return Wait.Frame;
        if (importer.clip is not { } clip)
            yield break;
        if (Component.Alive(player))
            player.clip = clip;
        finish(clip);
    }

    /// <summary>Deactivates the scene object of the file-browser panel, which hides it.</summary>
    public static void HidePanel(IFileBrowserPanel? browser)
    {
        if (browser is Component panel && Component.Alive(panel))
            panel.sceneObject.SetActive(false);
    }

    private static void Say(Component owner, string key, string problem) =>
        owner.Log.DiagnosticOnce($"{owner.sceneObject.Path}#{owner.GetType().Name}.{key}",
            $"{owner.sceneObject.Path} ({owner.GetType().Name}): {problem}");
}
