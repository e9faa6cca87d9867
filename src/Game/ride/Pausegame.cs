using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>
/// The pause control: one press stops the game time and the listed sounds, the next starts them again. For a
/// second after a resume the control still answers as "resume", so a quick double press cannot pause at once.
/// </summary>
public sealed class Pausegame : Component
{
    public List<AudioPlayer?> audioSource = [];
    public bool ispause;

    public void Pause()
    {
        if (ispause)
        {
            Time.TimeScale = 1f;
            foreach (var player in audioSource)
            {
                if (SceneRefs.IsSet(player))
                    player.Play();
            }
            JustWait();
            return;
        }
        Time.TimeScale = 0f;
        foreach (var player in audioSource)
        {
            if (SceneRefs.IsSet(player))
                player.Pause();
        }
        ispause = true;
    }

    /// <summary>Clears the pause after one second of game time; each resume starts its own.</summary>
    public void JustWait() => StartRoutine(JustWaitBody(), nameof(JustWait));

    private IEnumerator<Wait> JustWaitBody()
    {
        yield return Wait.ForSeconds(1f);
        ispause = false;
    }
}
