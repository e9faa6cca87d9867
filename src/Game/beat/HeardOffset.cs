using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Lines the heard song up with this player's speakers and screen: when <see cref="heard"/> starts, it is moved ahead
/// by the calibrated lead (slow speakers) or held back by it (a slow screen), so a note reaches the rider as its beat
/// is heard. The measured player is left alone, so what spawns the notes does not change.
/// </summary>
public sealed class HeardOffset : Component
{
    public AudioPlayer? heard;

    private bool _done;
    private double _holdUntil = -1;

    protected override void OnFrame()
    {
        if (!Alive(heard))
            return;
        if (_holdUntil >= 0)
        {
            // A pause menu opened while the song was held keeps it paused; the pause menu resumes it.
            if (Time.RealtimeSinceStartupDouble >= _holdUntil)
            {
                _holdUntil = -1;
                if (Time.TimeScale > 0f)
                    heard.UnPause();
            }
            return;
        }
        if (_done || !heard.isPlaying || heard.clip is not { frequency: > 0 } clip)
            return;
        _done = true;
        var lead = Engine.Services.Get<LatencyOffsets>()?.HeardLeadSeconds ?? 0;
        if (lead > 0)
        {
            heard.positionFrames += lead * clip.frequency;
        }
        else if (lead < 0)
        {
            heard.Pause();
            _holdUntil = Time.RealtimeSinceStartupDouble - lead;
        }
    }
}
