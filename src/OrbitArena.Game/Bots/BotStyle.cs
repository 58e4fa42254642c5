namespace OrbitArena.Bots;

/// <summary>
/// The habits of one player, as the autoplay bot plays them for one attempt at a level: how quickly it reacts, how
/// far off it steers, which way it likes to circle, when it backs away and how it throws. Each is drawn from a range
/// a person at the screen plays within; the skill shifts the ranges.
/// </summary>
public readonly record struct BotStyle(
    int ReactionFrames,
    float AimErrorDegrees,
    float OrbitSign,
    float RetreatHealth,
    float CircleGap,
    float ThrowAimDegrees,
    int ThrowDelayFrames)
{
    /// <summary>A fresh set of habits for <paramref name="skill"/>, drawn from <paramref name="random"/> (the bot's own stream).</summary>
    public static BotStyle Draw(Random random, BotSkill skill)
    {
        ArgumentNullException.ThrowIfNull(random);
        var r = Ranges(skill);
        return new BotStyle(
            ReactionFrames: (int)MathF.Round(Between(random, r.Reaction)),
            AimErrorDegrees: Between(random, r.Aim),
            OrbitSign: random.Next(2) == 0 ? -1f : 1f,
            RetreatHealth: Between(random, r.Retreat),
            CircleGap: Between(random, r.Gap),
            ThrowAimDegrees: Between(random, r.ThrowAim),
            ThrowDelayFrames: (int)MathF.Round(Between(random, r.ThrowDelay)));
    }

    /// <summary>
    /// The ranges of each habit, in frames of 1/60 s, degrees, shares of health and metres: a person reacts in about
    /// 0.15 to 0.5 s, steers a drag a few to thirty degrees off, and so on. The expert is not a machine: one that
    /// turns at every change within a twelfth of a second and steers dead straight circles so evenly that it stays in
    /// an enemy's ring and trades hits, and one that throws only when perfectly lined up hardly throws at all; so its
    /// reaction and aim are only somewhat better than the average player's, it throws as readily, and it keeps a
    /// little farther out of an enemy's ring while it circles.
    /// </summary>
    public static (Range Reaction, Range Aim, Range Retreat, Range Gap, Range ThrowAim, Range ThrowDelay) Ranges(BotSkill skill) => skill switch
    {
        BotSkill.Novice => (new(16, 30), new(14, 30), new(0.1f, 0.3f), new(0.3f, 1.6f), new(16, 28), new(10, 40)),
        BotSkill.Expert => (new(7, 14), new(3, 12), new(0.3f, 0.5f), new(0.5f, 1.1f), new(10, 17), new(2, 14)),
        _ => (new(9, 18), new(5, 16), new(0.22f, 0.42f), new(-0.1f, 0.9f), new(9, 18), new(4, 20)),
    };

    private static float Between(Random random, Range range) => range.Min + ((float)random.NextDouble() * (range.Max - range.Min));

    /// <summary>A closed range of one habit.</summary>
    public readonly record struct Range(float Min, float Max);
}
