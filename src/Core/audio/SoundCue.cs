namespace Plunge.Core;

/// <summary>Plays a named sound when its node comes into a scene: an effect's clone sounds as it appears.</summary>
public sealed class SoundCue : Behaviour, IReusable
{
    public string Sound = "";

    protected internal override void Awake()
    {
        base.Awake();
        if (Sound.Length > 0) Runtime.Audio.Play(Sound);
    }

    void IReusable.ResetTo(Component template) => Sound = ((SoundCue)template).Sound;

    void IReusable.Reserve() { }
}
