using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// A scene that runs on the player's song: it waits for a pick and its import, then shows the song's length
/// and the time played, and loads <see cref="levelName"/> once the counter reaches the song's length.
/// The counter starts at −<see cref="timeDelay"/> and follows scaled time.
/// </summary>
public abstract class SongScene : Component
{
    public AudioPlayer? mySong;
    public float timeDelay = 4f;
    public Text? songLengthText;
    public Text? songCounterText;
    public float songLength;
    public float counter;
    public string levelName = "";
    public IFileBrowserPanel? browser;
    public IAudioFileImporter? importer;
    public bool checkImport;

    protected override void OnCreate() => SongImport.Listen(this, browser, OnFileSelected);

    public void OnFileSelected(string path) => SongImport.Pick(this, importer, mySong, Import(path));

    public IEnumerator<Wait> Import(string path) =>
        SongImport.ImportInto(importer!, mySong, path, clip =>
        {
            songLength = clip.length;
            SongReady(clip);
            checkImport = true;
            SongImport.HidePanel(browser);
            Reveal();
        });

    /// <summary>What the scene does with the song as soon as it is on the player.</summary>
    protected abstract void SongReady(AudioClip clip);

    /// <summary>Brings the scene's waiting objects to life once the panel is hidden.</summary>
    protected abstract void Reveal();

    protected override void OnStart()
    {
        // The player watches rather than touches, so the screen must not dim; it stays awake for the app run.
        Engine.Device.SleepTimeout = -1;
        counter = 0f - timeDelay;
    }

    protected override void OnFrame()
    {
        if (!checkImport)
            return;
        if (Alive(songLengthText))
            songLengthText.Show(songLength, "#");
        counter += Time.DeltaTime;
        if (Alive(songCounterText) && counter > 0f)
            songCounterText.Show(counter, "#");
        if (counter >= songLength)
            Scenes.LoadScene(levelName);
    }
}
