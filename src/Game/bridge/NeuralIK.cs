using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Teaches a learner the inverse kinematics of a planar two-link arm (base at the origin, links of
/// length 1 in the x–y plane; angle 0 points up, angles grow towards +x, radians). On "s x,y;x,y…"
/// it replies with the angles its own solver finds for each point, then the pointer's world point
/// as the query; on "v baseRot,elbowRot" it shows the learner's arm for a tenth of a second. A press
/// toggles whether examples are sent. Needs a camera on its node. A request of more points than
/// <see cref="maxPointsPerFrame"/> is worked through over several frames, its reply sent when done,
/// and the messages after it wait until then; one of more than <see cref="maxPointsPerRequest"/> is
/// logged and not answered.
/// </summary>
public sealed class NeuralIK : ZeroMQBehaviour
{
    const int Iterations = 10;
    const float Wrap = 6.28318f;
    const float PredictionSeconds = 0.1f;

    public bool addTrainingData = true;

    /// <summary>Points of a request solved a frame; a learner's usual request is a few dozen.</summary>
    public int maxPointsPerFrame = 2048;

    /// <summary>A request of more points is not answered: its reply (some 24 characters a point) would be megabytes.</summary>
    public int maxPointsPerRequest = 65536;

    /// <summary>Where the game's own solver puts the arm (white) and where the learner puts it (green).</summary>
    public LineRenderer? arm, prediction;

    /// <summary>A reply longer than this is not kept for reuse: one hostile request must not pin its memory.</summary>
    const int KeptReplyCapacity = 1 << 20;

    StringBuilder _reply = new();
    Camera _camera = null!;
    float _predictionUntil;
    // The request being answered and where its next point starts; null when none is.
    string? _request;
    int _requestAt;

    protected override void Start()
    {
        base.Start();
        _camera = Node.GetComponent<Camera>() ?? throw new InvalidOperationException($"{this} needs a camera on its node");
    }

    protected override void Update()
    {
        base.Update();
        if (prediction != null && Time.TimeSinceStart >= _predictionUntil) prediction.Clear();
        solveIK(PointerWorldPosition(), out _, out _, true);
        if (Runtime.Input.GetFinger(0) is { Down: true }) addTrainingData = !addTrainingData;
    }

    protected override void HandleMessage(string message)
    {
        if (message.StartsWith("s ", StringComparison.Ordinal)) ReplySamples(message);
        else if (message.StartsWith("v ", StringComparison.Ordinal)) ShowPrediction(message);
        else LogBadMessage($"[NeuralIK] ignored a message that is neither a request nor a prediction: {LearnerText.Preview(message)}");
    }

    protected internal override bool Busy => _request != null;

    protected override void Resume() => ContinueRequest();

    void ReplySamples(string message)
    {
        if (addTrainingData && message.AsSpan(2).Count(';') >= maxPointsPerRequest)
        {
            LogBadMessage($"[NeuralIK] a request of more than {maxPointsPerRequest} points, not answered: {LearnerText.Preview(message)}");
            return;
        }
        _reply.Clear();
        _request = message;
        _requestAt = 2;
        ContinueRequest();
    }

    /// <summary>Solves up to <see cref="maxPointsPerFrame"/> more points; once all are done, sends the reply.</summary>
    void ContinueRequest()
    {
        string message = _request!;
        for (int budget = maxPointsPerFrame; addTrainingData; budget--)
        {
            if (budget <= 0) return;
            var points = message.AsSpan(_requestAt);
            int end = points.IndexOf(';');
            var point = end < 0 ? points : points[..end];
            if (!TryParsePair(point, out float x, out float y))
            {
                _request = null;
                LogBadMessage($"[NeuralIK] malformed point {LearnerText.Preview(point)} in a request, not answered: {LearnerText.Preview(message)}");
                return;
            }
            solveIK(new Vec3(x, y, 0f), out float a, out float b, false);
            LearnerText.Append(_reply, x);
            _reply.Append(',');
            LearnerText.Append(_reply, y);
            _reply.Append(',');
            LearnerText.Append(_reply, a);
            _reply.Append(',');
            LearnerText.Append(_reply, b);
            _reply.Append(';');
            if (end < 0) break;
            _requestAt += end + 1;
        }
        _request = null;
        Vec3 pointer = PointerWorldPosition();
        LearnerText.Append(_reply, pointer.x);
        _reply.Append(',');
        LearnerText.Append(_reply, pointer.y);
        Send(_reply.ToString());
        if (_reply.Capacity > KeptReplyCapacity) _reply = new StringBuilder();
    }

    void ShowPrediction(string message)
    {
        if (!TryParsePair(message.AsSpan(2), out float a, out float b))
        {
            LogBadMessage($"[NeuralIK] malformed prediction, not drawn: {LearnerText.Preview(message)}");
            return;
        }
        Vec3 elbow = new(MathF.Sin(a), MathF.Cos(a), 0f);
        Vec3 tip = elbow + new Vec3(MathF.Sin(a + b), MathF.Cos(a + b), 0f);
        _predictionUntil = Time.TimeSinceStart + PredictionSeconds;
        Show(prediction, elbow, tip);
    }

    static void Show(LineRenderer? line, Vec3 elbow, Vec3 tip)
    {
        if (line == null) return;
        line.Clear();
        line.Add(Vec3.zero);
        line.Add(elbow);
        line.Add(tip);
    }

    /// <summary>The first two numbers of "x,y[,…]"; further fields are ignored.</summary>
    static bool TryParsePair(ReadOnlySpan<char> text, out float x, out float y)
    {
        y = 0f;
        int comma = text.IndexOf(',');
        if (comma < 0 || !LearnerText.TryParse(text[..comma], out x)) { x = 0f; return false; }
        var rest = text[(comma + 1)..];
        int next = rest.IndexOf(',');
        return LearnerText.TryParse(next < 0 ? rest : rest[..next], out y);
    }

    /// <summary>
    /// Angular cyclic coordinate descent, always 10 iterations from the same start, converged or
    /// not. The start pose does not match the start angles; the first base step reconciles them.
    /// </summary>
    internal void solveIK(Vec3 input, out float baseRot, out float elbowRot, bool draw)
    {
        baseRot = 0f;
        elbowRot = 0f;
        Vec3 elbow = new(1f, 0f, 0f);
        Vec3 tip = new(2f, 0f, 0f);
        for (int i = 0; i < Iterations; i++)
        {
            elbowRot += Angle(tip - elbow) - Angle(input - elbow);
            tip = elbow + Link(baseRot + elbowRot);

            baseRot += Angle(tip) - Angle(input);
            elbow = Link(baseRot);
            tip = elbow + Link(baseRot + elbowRot);

            baseRot -= MathF.Floor(baseRot / Wrap) * Wrap;
            elbowRot -= MathF.Floor(elbowRot / Wrap) * Wrap;
        }
        if (draw) Show(arm, elbow, tip);
    }

    static Vec3 Link(float angle) => new(MathF.Sin(angle), MathF.Cos(angle), 0f);

    /// <summary>Counter-clockwise angle of the unit vector (z takes part in the normalising).</summary>
    static float Angle(Vec3 v)
    {
        Vec3 unit = v.Normalized;
        return MathF.Atan2(unit.y, unit.x);
    }

    /// <summary>
    /// The pointer on the arm's plane (z = 0), along the camera's ray through it: the perspective
    /// camera's point at depth 0 would be the camera itself.
    /// </summary>
    Vec3 PointerWorldPosition()
    {
        Ray ray = _camera.ScreenPointToRay(Runtime.Input.PointerPosition);
        if (MathF.Abs(ray.direction.z) < 1e-6f) return ray.origin;
        return ray.origin + ray.direction * (-ray.origin.z / ray.direction.z);
    }
}
