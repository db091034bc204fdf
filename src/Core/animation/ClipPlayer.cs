namespace Plunge.Core;

/// <summary>
/// Plays one default clip on its node, in the after-frame phase. It starts by itself on its first frame
/// unless <see cref="PlayAutomatically"/> was switched off during the scene's creation.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    ClipBinding? _binding;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Speed of the default clip's state (0 holds it at <see cref="ClipTime"/>).</summary>
    [Range(-100, 100)]
    public float ClipSpeed { get; set; } = 1f;

    /// <summary>Time in seconds of the default clip's state; back to 0 when a clip that does not loop ends.</summary>
    public float ClipTime { get; set; }

    /// <summary>
    /// Plays the default clip from its state's time: its start, unless <see cref="ClipTime"/> was set since
    /// it last ended. A clip that already plays goes on.
    /// </summary>
    public void Play()
    {
        if (Clip == null) { Log.Error($"ClipPlayer on '{Node?.Name}' has no clip to play"); return; }
        IsPlaying = true;
    }

    void End()
    {
        IsPlaying = false;
        ClipTime = 0f;
    }

    protected internal override void Start()
    {
        // Bound now, so a clip first played late in a run allocates nothing then.
        if (Clip != null) _binding = new ClipBinding(Clip, Node);
        if (PlayAutomatically && Clip != null) Play();
    }

    protected internal override void LateUpdate()
    {
        if (!IsPlaying || Clip == null) return;
        if (_binding?.Clip != Clip) _binding = new ClipBinding(Clip, Node);
        ClipTime += Time.DeltaTime * ClipSpeed;
        bool ended = !Clip.Loop && ClipSpeed != 0f && (ClipTime >= Clip.Length || ClipTime < 0f);
        _binding.Apply(ClipTime, 1f);
        if (ended) End();
    }

    protected internal override Component CloneShallow()
    {
        var copy = (ClipPlayer)base.CloneShallow();
        copy._binding = null;
        return copy;
    }
}
