using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

/// <summary>An importer the test finishes by hand; with <see cref="finishAtOnce"/> an import is done inside the call.</summary>
public sealed class FakeImporter : Component, IAudioFileImporter
{
    public AudioClip? finishAtOnce;
    public List<string> imports = [];

    public bool isDone { get; private set; }

    public AudioClip? clip { get; private set; }

    public string? error => null;

    public void Import(string path)
    {
        imports.Add(path);
        isDone = false;
        if (finishAtOnce is not null)
            Finish(finishAtOnce);
    }

    public void Finish(AudioClip song)
    {
        clip = song;
        isDone = true;
    }
}
