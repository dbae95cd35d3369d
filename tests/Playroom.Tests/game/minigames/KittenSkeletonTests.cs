/*
 * Loads each kitten's skeleton data from the real resources and plays its idle and eating
 * animations by hand in 1/60 second steps. The sprites shown by the eyes and mouth are gathered in
 * sets, so the set sizes tell how many different pictures an animation used. The idle pass comes
 * first because its eye pictures are compared with the eating pass at the end.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The three kittens of the feeding games as authored: whole, alive while they wait, chewing while they eat.</summary>
public sealed class KittenSkeletonTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("lumella")]
    [InlineData("fennick")]
    [InlineData("zorvan")]
    public void A_kitten_blinks_and_sways_while_idle_and_opens_its_mouth_while_eating(string name)
    {
        var data = _host.Engine.Resources.Load<SkeletonData>("skeletons/kitten_" + name);
        Assert.NotNull(data);
        // Checked straight after loading, so a warning raised by the skeleton data fails here
        // before any animation plays.
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Kind >= LogKind.Warning);
        Assert.All(data!.Parts, p => Assert.NotNull(p.Sprite));
        var idle = data.FindAnimation(FoodsController.IdleAnimation);
        var eating = data.FindAnimation(FoodsController.EatingAnimation);
        Assert.True(idle is { Loop: true } && eating is { Loop: true });
        Assert.True(eating!.Length >= 1f, "a chew shorter than the second a kitten eats");

        var kitten = new GameObject(name).AddComponent<SkeletonAnimation>();
        kitten.Skeleton = data;
        kitten.SetAnimation(FoodsController.IdleAnimation);
        var eyes = kitten.FindPart("eyes")!;
        var mouth = kitten.FindPart("mouth")!;
        var tail = kitten.FindBone("tail")!;
        var eyePictures = new HashSet<Sprite?>();
        var mouthPictures = new HashSet<Sprite?>();
        // The extremes start reversed, so the first sample replaces both.
        float minTail = float.MaxValue, maxTail = float.MinValue;
        for (float t = 0; t < idle!.Length; t += 1 / 60f)
        {
            kitten.Advance(1 / 60f);
            eyePictures.Add(eyes.Sprite);
            mouthPictures.Add(mouth.Sprite);
            float turn = tail.LocalRotation.Z;
            minTail = MathF.Min(minTail, turn);
            maxTail = MathF.Max(maxTail, turn);
        }
        // Two eye pictures mean a blink happened, while a single mouth picture means the mouth
        // stayed still.
        Assert.Equal(2, eyePictures.Count);
        Assert.Single(mouthPictures);
        Assert.True(maxTail - minTail > 0.05f, "the tail does not sway");

        kitten.SetAnimation(FoodsController.EatingAnimation);
        // Only the mouth set is emptied; the idle eye pictures are still needed for the last
        // check, that eating ends on eyes never seen while idle.
        mouthPictures.Clear();
        for (float t = 0; t < 1f; t += 1 / 60f)
        {
            kitten.Advance(1 / 60f);
            mouthPictures.Add(mouth.Sprite);
        }
        Assert.Equal(2, mouthPictures.Count);
        Assert.DoesNotContain(eyePictures, s => ReferenceEquals(s, eyes.Sprite));
    }
}
