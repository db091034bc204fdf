using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Teaches a learner to continue a fixed sum of sines. On "s" it replies with 2048 windows sampled
/// at random times (present and 9 past values, then 10 future ones, all relative to the present)
/// and the live curve's latest 10 values as the query; on "v …" it shows the predicted values, for
/// until the next arrives, beside the true curve. A press toggles whether the windows are sent.
/// </summary>
public sealed class CurveFitting : ZeroMQBehaviour
{
    const int TrainingRows = 2048;
    const int Window = 10;
    const float SampleTimeRange = 10000f;

    public bool addTrainingData = true;

    /// <summary>The true curve around the present (white) and the learner's continuation of it (green).</summary>
    public LineRenderer? truth, prediction;

    float currentTime;
    readonly float rangeScalar = 0.5f;

    // About 20 numbers of up to 14 characters per row.
    readonly StringBuilder _reply = new(TrainingRows * 20 * 14);
    readonly List<float> _prediction = new();

    protected override void Update()
    {
        // The last prediction stays drawn until the next replaces it: shown for one frame it only flickered.
        base.Update();
        currentTime += Time.UnscaledDeltaTime;
        if (Runtime.Input.GetFinger(0) is { Down: true }) addTrainingData = !addTrainingData;
    }

    protected override void HandleMessage(string message)
    {
        if (message == "s") Send(BuildSampleReply());
        else if (message.StartsWith("v ", StringComparison.Ordinal)) ShowPrediction(message);
        else LogBadMessage($"[CurveFitting] ignored a message that is neither a request nor a prediction: {LearnerText.Preview(message)}");
    }

    internal string BuildSampleReply()
    {
        _reply.Clear();
        for (int row = 0; row < (addTrainingData ? TrainingRows : 0); row++)
        {
            float t = Random.Value * SampleTimeRange;
            float f = sumOfSines(t);
            // e = 0 is t itself, so its value is f exactly and its entry 0.
            for (int e = 0; e < Window; e++)
            {
                LearnerText.Append(_reply, (e == 0 ? f : sumOfSines(t - rangeScalar * e)) - f);
                _reply.Append(',');
            }
            for (int e = 1; e <= Window; e++)
            {
                LearnerText.Append(_reply, sumOfSines(t + rangeScalar * e) - f);
                _reply.Append(',');
            }
            _reply.Length--;
            _reply.Append(';');
        }
        for (int c = 0; c < Window; c++)
        {
            LearnerText.Append(_reply, sumOfSines(currentTime - rangeScalar * c));
            _reply.Append(',');
        }
        _reply.Length--;
        return _reply.ToString();
    }

    void ShowPrediction(string message)
    {
        _prediction.Clear();
        var values = message.AsSpan(2);
        // No numbers at all is a valid prediction, of nothing to draw.
        if (values.IsEmpty) return;
        while (true)
        {
            int end = values.IndexOf(',');
            if (!LearnerText.TryParse(end < 0 ? values : values[..end], out float v))
            {
                LogBadMessage($"[CurveFitting] malformed prediction, not drawn: {LearnerText.Preview(message)}");
                return;
            }
            _prediction.Add(v);
            if (end < 0) break;
            values = values[(end + 1)..];
        }
        // One value is no line; a prediction replaces the one before.
        if (prediction == null || _prediction.Count < 2) return;
        prediction.Clear();
        for (int i = 0; i < _prediction.Count; i++) prediction.Add(new Vec3(rangeScalar * (i + 1), _prediction[i], 0f));
    }

    /// <summary>The true curve around the present, relative to its present value, like the predictions.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (truth == null) return;
        truth.Clear();
        float a = sumOfSines(currentTime);
        float b = -10f;
        for (; b < 10f; b += 0.1f) truth.Add(new Vec3(b * rangeScalar, sumOfSines(currentTime + b * rangeScalar) - a, 0f));
        truth.Add(new Vec3(b * rangeScalar, sumOfSines(currentTime + b * rangeScalar) - a, 0f));
    }

    internal static float sumOfSines(float time) =>
        2f * MathF.Sin(time) + 4f * MathF.Sin(0.5f * time) + 0.5f * MathF.Sin(3f * time)
        + 0.3f * MathF.Sin(0.2f * time) + 3f * MathF.Sin(2f * time) + 6f * MathF.Sin(time / 9f);
}
