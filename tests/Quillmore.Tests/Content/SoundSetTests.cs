/*
 * Checks how SFXSet turns an InteractableType into a clip and how the standard synthesized sounds
 * come out. GetClip looks for the element of the wanted type and lets the RandomSource passed in
 * choose among its clips, so tests predict the choice with a second source of the same seed. Clips
 * can be ready-made or given as functions that render on demand, and a counter inside those
 * functions shows when that happens. The last test walks the standard sounds by name.
 */
using Quillmore.Assets;

namespace Quillmore.Tests.Content;

public class SoundSetTests
{
    static AudioClip Clip(string name) => new(name, new float[10]);

    [Fact]
    public void A_missing_category_gives_no_clip_and_draws_nothing()
    {
        var set = new SFXSet();
        set.sfx.Add(new SFXElement(InteractableType.bumper, Clip("b")));
        var random = new RandomSource(1);
        Assert.Null(set.GetClip(InteractableType.portal, random));
        // The failed lookup must leave the random source untouched, or later draws from the same
        // source would shift.
        Assert.Equal(0, random.Draws);
        Assert.Null(new SFXSet().GetClip(InteractableType.bumper, random));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(2024)]
    public void The_clip_is_picked_with_the_shared_source(int seed)
    {
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        var set = new SFXSet();
        set.sfx.Add(new SFXElement(InteractableType.pop, Clip("other")));
        set.sfx.Add(new SFXElement(InteractableType.bumper, clips));

        var random = new RandomSource(seed);
        var twin = new RandomSource(seed);
        for (int i = 0; i < 20; i++)
        {
            var picked = set.GetClip(InteractableType.bumper, random);
            // The upper bound of Range is exclusive, so 0 to 3 gives the indexes 0, 1 and 2 of
            // this element's clips. The "other" clip of the pop element takes no part in the
            // count.
            Assert.Same(clips[twin.Range(0, 3)], picked);
        }
        // One draw per pick: 20 picks move the source on by exactly 20.
        Assert.Equal(20, random.Draws);
    }

    [Fact]
    public void Every_clip_of_a_category_gets_picked_sometimes()
    {
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        var set = new SFXSet();
        set.sfx.Add(new SFXElement(InteractableType.bumper, clips));
        var random = new RandomSource(5);
        var seen = Enumerable.Range(0, 100).Select(_ => set.GetClip(InteractableType.bumper, random)).Distinct().Count();
        Assert.Equal(3, seen);
    }

    [Fact]
    public void The_first_element_of_a_category_wins()
    {
        var first = Clip("first");
        var set = new SFXSet();
        set.sfx.Add(new SFXElement(InteractableType.goal, first));
        set.sfx.Add(new SFXElement(InteractableType.goal, Clip("second")));
        var random = new RandomSource(9);
        for (int i = 0; i < 10; i++) Assert.Same(first, set.GetClip(InteractableType.goal, random));
    }

    [Fact]
    public void An_element_without_clips_plays_nothing()
    {
        var set = new SFXSet();
        // The element exists but holds no clips, so the category is found and the result is still
        // null.
        set.sfx.Add(new SFXElement { type = InteractableType.goal });
        Assert.Null(set.GetClip(InteractableType.goal, new RandomSource(1)));
    }

    [Fact]
    public void Synthesized_clips_are_rendered_only_when_picked()
    {
        int renders = 0;
        var element = new SFXElement(InteractableType.bumper, new Func<AudioClip>[]
        {
            () => { renders++; return Clip("0"); },
            () => { renders++; return Clip("1"); },
        });
        var set = new SFXSet();
        set.sfx.Add(element);
        Assert.Equal(2, element.clipCount);
        Assert.Equal(0, renders);

        var random = new RandomSource(4);
        var clip = set.GetClip(InteractableType.bumper, random)!;
        Assert.Equal(1, renders);
        // A new source with seed 4 repeats the first draw and so lands on the same index. Getting
        // the same object back, with the counter still at 1, shows that a rendered clip is kept.
        Assert.Same(clip, set.GetClip(InteractableType.bumper, new RandomSource(4)));
        Assert.Equal(1, renders);
        // Reading clips needs the whole array, which forces the clip not yet picked. The total
        // becomes 2 and not 3, because the one already rendered is reused.
        Assert.Equal(2, element.clips.Length);
        Assert.Equal(2, renders);
    }

    [Fact]
    public void Standard_clips_exist_sound_and_stay_short()
    {
        foreach (var name in StandardSounds.Names)
        {
            var clip = SoundSynth.Standard.Get(name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.01f, 1.5f);
            // A peak above 0.02 proves the sound is audible, while the next check keeps its
            // samples within -1 to 1.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.02f, $"{name} is silent");
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        }
        // The property and the lookup by name must hand out one shared clip; an unknown name gives
        // null instead of throwing.
        Assert.Same(SoundSynth.Standard.BallWallHit, SoundSynth.Standard.Get("BallWallHit"));
        Assert.Null(SoundSynth.Standard.Get("Nothing"));
    }
}
