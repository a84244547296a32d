/*
 * Plays a timed list of steps on scene nodes. The chainable methods each build a step and hand it
 * to the step list, which keeps them sorted by time. Once the behaviour starts, each frame
 * compares the elapsed time with the next steps and runs those that are due, moving a cursor
 * forward so that none is repeated. Steps should be added before the start, because the cursor is
 * a plain index into the sorted list.
 */
using System.Numerics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The look of a disaster over time, apart from its rules: parts shown and hidden, grown, moved, bursts of
/// particles, an emitter stopped, the node ended. Steps run in time order from the node's first frame; a step
/// whose target has gone is skipped. Main thread only.
/// </summary>
public sealed class Choreography : Behaviour
{
    /// <summary>The steps, kept in time order.</summary>
    public ChoreographySteps Steps = new();

    private float m_StartTime = -1f;
    /// <summary>
    /// Index of the next step to run. Inserting a step below it shifts the list, so the step run
    /// last would come up again and the new one would be passed over.
    /// </summary>
    private int m_Next;

    /// <summary>Seconds since the first frame, or 0 before it.</summary>
    public float Elapsed => m_StartTime < 0 ? 0f : Time.Time - m_StartTime;

    public Choreography Show(float at, SceneNode target) => Add(new ChoreographyStep(at, ChoreographyAction.Show, target));

    public Choreography Hide(float at, SceneNode target) => Add(new ChoreographyStep(at, ChoreographyAction.Hide, target));

    public Choreography ScaleTo(float at, SceneNode target, Vector3 scale, float seconds) =>
        Add(new ChoreographyStep(at, ChoreographyAction.Scale, target, scale, seconds));

    public Choreography MoveTo(float at, SceneNode target, Vector3 localPosition, float seconds) =>
        Add(new ChoreographyStep(at, ChoreographyAction.Move, target, localPosition, seconds));

    /// <summary>
    /// The count travels in the X of the step's value and is cast back to an integer when the step
    /// runs.
    /// </summary>
    public Choreography Burst(float at, SceneNode emitter, int count) =>
        Add(new ChoreographyStep(at, ChoreographyAction.Burst, emitter, new Vector3(count, 0, 0)));

    public Choreography StopEmitting(float at, SceneNode emitter) => Add(new ChoreographyStep(at, ChoreographyAction.Stop, emitter));

    public Choreography StartEmitting(float at, SceneNode emitter) => Add(new ChoreographyStep(at, ChoreographyAction.Play, emitter));

    /// <summary>
    /// Only the emitter's node is stored; the particle system is looked up on that node again when
    /// the step runs.
    /// </summary>
    public Choreography Burst(float at, ParticleSystem emitter, int count) => Burst(at, emitter.Node, count);

    public Choreography StopEmitting(float at, ParticleSystem emitter) => StopEmitting(at, emitter.Node);

    public Choreography StartEmitting(float at, ParticleSystem emitter) => StartEmitting(at, emitter.Node);

    /// <summary>Destroys the node this sits on.</summary>
    public Choreography End(float at) => Add(new ChoreographyStep(at, ChoreographyAction.End, null));

    private Choreography Add(ChoreographyStep step)
    {
        Steps.Insert(step);
        return this;
    }

    protected override void Start()
    {
        m_StartTime = Time.Time;
        // Runs the steps at time 0 right away instead of leaving them to the first update.
        Advance();
    }

    protected override void Update() => Advance();

    private void Advance()
    {
        float t = Elapsed;
        var steps = Steps.Items;
        // A loop, so a long frame catches up: with steps at 0.1, 0.2 and 0.5, a frame at 0.3 runs
        // the first two in order and leaves the third.
        while (m_Next < steps.Count && steps[m_Next].At <= t)
        {
            Run(steps[m_Next++]);
        }
    }

    private void Run(in ChoreographyStep step)
    {
        // Handled before the target check, since an end step carries no target and would be
        // skipped there.
        if (step.Action == ChoreographyAction.End)
        {
            Destroy(Node);
            return;
        }

        var target = step.Target;
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        switch (step.Action)
        {
            case ChoreographyAction.Show:
                target.SetActive(true);
                break;
            case ChoreographyAction.Hide:
                target.SetActive(false);
                break;
            case ChoreographyAction.Scale:
                // Without a duration the value is set at once; otherwise a tween runs on while
                // later steps carry on.
                if (step.Seconds <= 0)
                {
                    target.LocalScale = step.Value;
                }
                else
                {
                    target.TweenScale(step.Value, step.Seconds);
                }

                break;
            case ChoreographyAction.Move:
                if (step.Seconds <= 0)
                {
                    target.LocalPosition = step.Value;
                }
                else
                {
                    target.TweenLocalMove(step.Value, step.Seconds);
                }

                break;
            case ChoreographyAction.Burst:
                target.GetBehaviour<ParticleSystem>()?.Emit((int)step.Value.X);
                break;
            case ChoreographyAction.Stop:
                target.GetBehaviour<ParticleSystem>()?.Stop();
                break;
            case ChoreographyAction.Play:
                target.GetBehaviour<ParticleSystem>()?.Play();
                break;
        }
    }
}
