using Revude.Engine.Audio;

namespace Revude.Engine;

public sealed partial class World
{
    /// <summary>
    /// A sound source that carries a caption started playing (a one-shot, or the start of a loop).
    /// Raised in the middle of the frame that starts it; listeners read the source's position later.
    /// </summary>
    public event Action<AudioSource>? CaptionedSoundStarted;

    internal void RaiseCaptionedSoundStarted(AudioSource source) => CaptionedSoundStarted?.Invoke(source);
}
