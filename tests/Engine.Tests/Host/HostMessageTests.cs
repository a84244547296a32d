/*
 * Posts messages by node name and method name and checks that they wait for the next engine step,
 * then arrive in posting order. A message that finds no receiver or no operation must be logged as
 * an error instead. Each test builds its own GameEngine, puts the nested Receiver on a node of the
 * startup scene and drives frames by hand with Step. Receiver records what reached it and how many
 * updates had run by then.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Host;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Host;

public class HostMessageTests
{
    [Fact]
    public void Messages_arrive_at_the_start_of_the_next_frame_in_order()
    {
        var engine = new GameEngine();
        var receiver = engine.Scenes.StartupScene.CreateNode("Receiver").AddBehaviour<Receiver>();
        engine.Step(0.016f);
        engine.HostMessages.Post("Receiver", "OnReward", "city03");
        engine.HostMessages.Post("Receiver", "OnReward", "Heidong");
        Assert.Empty(receiver.Got);
        engine.Step(0.016f);
        Assert.Equal(["city03", "Heidong"], receiver.Got);
        // One step ran before the posts, so m_Updates is 1. If the second step ran Update before
        // delivering, this would read 2.
        Assert.Equal(1, receiver.UpdatesBeforeFirstMessage);
    }

    /// <summary>
    /// The third case names a public method that does exist on Receiver but lacks the
    /// HostMessageEntry attribute. It must be refused with the same text as a name that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnReward", "no active node named 'Nobody'")]
    [InlineData("Receiver", "GrantEverything", "has no operation named 'GrantEverything'")]
    [InlineData("Receiver", "Grant", "has no operation named 'Grant'")]
    public void Unknown_receivers_and_operations_log_an_error(string node, string method, string fragment)
    {
        var engine = new GameEngine();
        var receiver = engine.Scenes.StartupScene.CreateNode("Receiver").AddBehaviour<Receiver>();
        using var log = new LogCapture();
        engine.HostMessages.Post(node, method, "x");
        engine.Step(0.016f);
        Assert.Empty(receiver.Got);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(fragment, StringComparison.Ordinal));
    }

    private sealed class Receiver : Behaviour
    {
        private int m_Updates;

        public List<string> Got { get; } = new();

        /// <summary>
        /// Starts at -1 so that "no message yet" differs from 0, a message that came before any
        /// update.
        /// </summary>
        public int UpdatesBeforeFirstMessage { get; private set; } = -1;

        [HostMessageEntry]
        public void OnReward(string name)
        {
            if (Got.Count == 0)
            {
                UpdatesBeforeFirstMessage = m_Updates;
            }

            Got.Add(name);
        }

        /// <summary>Not an entry point: a host message must not reach it.</summary>
        public void Grant(string name) => Got.Add("granted:" + name);

        protected internal override void Update() => m_Updates++;
    }
}
