/*
 * Answers sound requests from an in-memory table. A load call only queues its success or failure
 * callback and Update runs the queue, so a test can see a request while it is still loading; Hold
 * keeps the queue waiting.
 */
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Framework.Tests.Sound;

/// <summary>Serves sound files from memory the way the asset loader does: the answer comes in its next update.</summary>
internal sealed class FakeSoundSource : FrameworkModule, ISoundAssetSource
{
    private readonly List<Action> m_Due = new();

    public Dictionary<string, byte[]> Files { get; } = new();

    public List<string> Requests { get; } = new();

    /// <summary>While set, answers wait.</summary>
    public bool Hold { get; set; }

    public override int Priority => ModulePriority.Resource;

    public void LoadSoundAsset(string assetPath, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        Requests.Add(assetPath);
        // The outcome is settled at request time: a file added to Files afterwards does not rescue
        // a request already queued.
        m_Due.Add(Files.TryGetValue(assetPath, out var bytes)
            ? () => onLoaded(bytes)
            : () => onFailed($"Asset '{assetPath}' is not found."));
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (Hold)
        {
            return;
        }

        // Looping over a copy lets a callback request another sound, which then waits for the next
        // update.
        var due = m_Due.ToArray();
        m_Due.Clear();
        foreach (var a in due)
        {
            a();
        }
    }
}
