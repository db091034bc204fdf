using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Says on screen whether a learner is talking to the scene's channel: "learner connected" while its
/// messages keep arriving, "waiting for a learner on port N" before the first and once they stop.
/// The text changes only when the state does.
/// </summary>
public sealed class LearnerStatus : Behaviour
{
    /// <summary>A learner that has sent nothing for this long counts as gone: both learners ask several times a second.</summary>
    public const float QuietSeconds = 3f;
    public const string Connected = "learner connected";

    public ZeroMQBehaviour Channel = null!;
    public Label Text = null!;

    string _waiting = "";
    int _seen;
    float _lastHeard = float.NegativeInfinity;
    bool? _shown;

    protected override void Start() => _waiting = $"waiting for a learner on port {Channel.port}";

    protected override void Update()
    {
        if (Channel == null || Text == null) return;
        float now = Time.UnscaledTimeSinceStart;
        if (Channel.MessagesReceived != _seen)
        {
            _seen = Channel.MessagesReceived;
            _lastHeard = now;
        }
        bool connected = now - _lastHeard < QuietSeconds;
        if (_shown == connected) return;
        _shown = connected;
        Text.Text = connected ? Connected : _waiting;
        Text.Color = connected ? Color.FromHex("#69F0AE") : Color.FromHex("#FFD740");
    }
}
