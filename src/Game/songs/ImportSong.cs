using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>The song-picking scene's component: it imports the picked file and plays it at once. The panel stays shown.</summary>
public sealed class ImportSong : Component
{
    public IFileBrowserPanel? browser;
    public IAudioFileImporter? importer;
    public AudioPlayer? audioSource;

    protected override void OnCreate() => SongImport.Listen(this, browser, OnFileSelected);

    public void OnFileSelected(string path) => SongImport.Pick(this, importer, audioSource, Import(path));

    public IEnumerator<Wait> Import(string path) =>
        SongImport.ImportInto(importer!, audioSource, path, _ =>
        {
            if (Alive(audioSource))
                audioSource.Play();
        });
}
