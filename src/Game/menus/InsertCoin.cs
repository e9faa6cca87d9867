using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>The title's start prompt: a tap plays its sound and, half a second later, makes the start buttons work.</summary>
public sealed class InsertCoin : Component
{
    public List<Button?> startButton = [];
    public AudioPlayer? audioSource;

    protected override void OnStart() => audioSource = GetComponent<AudioPlayer>();

    public void PressStart()
    {
        if (startButton.Count == 0 || !Alive(startButton[0]))
            return;
        if (Alive(audioSource))
        {
            audioSource.Stop();
            audioSource.Play();
        }
        StartRoutine(JustWait(), "JustWait");
    }

    private IEnumerator<Wait> JustWait()
    {
        yield return Wait.ForSeconds(0.5f);
        foreach (var button in startButton)
        {
            if (Alive(button))
                button.enabled = true;
        }
        enabled = false;
        // Disabling the player silences a prompt sound that is still playing.
        if (Alive(audioSource))
            audioSource.enabled = false;
    }
}
