namespace Tumblewise.Tables;

/// <summary>One draw of a won level's cash: the plain amount and the bonus factor of the video offer.</summary>
public readonly record struct LevelCash(float Reward, float Plus)
{
    /// <summary>What the player gets for watching the video: the reward plus reward × factor.</summary>
    public float VideoAmount => RewardRules.VideoAmount(Reward, Plus);
}
