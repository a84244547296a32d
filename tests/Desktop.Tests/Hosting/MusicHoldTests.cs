using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Audio;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Tests.Hosting;

/// <summary>The music holds while the window is minimised and carries on afterwards; other sounds are left alone.</summary>
public sealed class MusicHoldTests : IDisposable
{
    private readonly HeadlessGame m_Game = new(AdsMode.Reward, flow: true);

    public void Dispose() => m_Game.Dispose();

    private static SoundPlayer Sound => GameEntry.Sound!;

    private static AudioVoiceState[] Music() =>
        Sound.GetSoundGroup(MusicHold.GroupName)!.Agents.Where(a => a.Voice != null).Select(a => a.Voice!.State).ToArray();

    [Fact]
    public void Minimised_the_music_holds_and_restored_it_plays_on()
    {
        Assert.True(m_Game.StepUntilNode("StartButton"));
        m_Game.Step(10);
        Assert.Contains(AudioVoiceState.Playing, Music());
        var hold = new MusicHold();

        hold.Apply(Sound, true);
        m_Game.Step(5);
        hold.Apply(Sound, true);
        Assert.All(Music(), s => Assert.Equal(AudioVoiceState.Paused, s));

        // Music asked for while minimised is held as well, from the frame it starts (the window checks every frame).
        GameEntry.Sound!.PlayMusic(2);
        for (int i = 0; i < 120; i++)
        {
            m_Game.Step();
            hold.Apply(Sound, true);
            Assert.All(Music(), s => Assert.Equal(AudioVoiceState.Paused, s));
        }

        Assert.NotEmpty(Music());

        hold.Apply(Sound, false);
        m_Game.Step(2);
        Assert.Contains(AudioVoiceState.Playing, Music());
        Assert.DoesNotContain(AudioVoiceState.Paused, Music());
        Assert.False(hold.Holding);
    }
}
