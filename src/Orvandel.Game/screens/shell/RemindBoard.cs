using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;

namespace Orvandel.Screens.Shell;

/// <summary>The rising reminder: one at a time, it climbs 60 units from the centre and leaves after 3 seconds.</summary>
public sealed class RemindBoard : Widget, IBuildable
{
    public const float Lifetime = 3f;
    public const float Rise = 60f;

    /// <summary>Target height in the layer, up being negative y on screen.</summary>
    public float targetY;
    public float yVelocity;
    public float smoothTime = 0.3f;

    public TextNode content = null!;

    public static Node Build()
    {
        var panel = Layout.Panel("RemindBoard", 960, 96);
        panel.color = Palette.Background;
        panel.borderColor = Palette.Gold;
        panel.raycastTarget = false;
        var text = panel.Add(Layout.Text("Content", "", Palette.Body, 960 - 4 * Palette.Grid, 96).Centered());
        text.bestFit = true;
        return panel.Centered();
    }

    protected internal override void Awake() => content = Child<TextNode>("Content");

    public void SetText(string text) => content.text = text;

    public void Init()
    {
        stage.scheduler.StopAll(this);
        targetY = gameObject.localPosition.Y - Rise;
        yVelocity = 0;
        stage.scheduler.Start(this, Rising());
        stage.scheduler.Delay(this, Lifetime, () => ui.Return(this));
    }

    private IEnumerator<Wait> Rising()
    {
        double last = stage.scheduler.Now;
        while (true)
        {
            yield return Wait.Frame;
            float dt = (float)(stage.scheduler.Now - last);
            last = stage.scheduler.Now;
            var p = gameObject.localPosition;
            gameObject.localPosition = new Vector2(p.X, Smoothing.SmoothDamp(p.Y, targetY, ref yVelocity, smoothTime, dt));
        }
    }
}

public static class Smoothing
{
    /// <summary>Critically damped approach of <paramref name="target"/>, without a speed limit; never overshoots.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
