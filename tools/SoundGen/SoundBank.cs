namespace Vellmora.SoundGen;

/// <summary>
/// Every effect the game plays, by id. The peaks balance the effects against each other: the
/// click and the ticks that come often sit low, the rewards and the fanfare high.
/// </summary>
internal static class SoundBank
{
    /// <summary>The id of the music loop.</summary>
    public const int MusicId = 1;

    /// <summary>The music loop's file name.</summary>
    public const string MusicName = "music_meadow";

    public static readonly SoundEntry[] Effects =
    [
        new(2, "ui_click", 0.35, SoundGen.Effects.Click, "button tap"),
        new(3, "board_slide", 0.4, SoundGen.Effects.Slide, "a board layer slides in"),
        new(5, "tile_pick", 0.55, SoundGen.Effects.TilePick, "a tile flies to the tray"),
        new(6, "tiles_match", 0.8, SoundGen.Effects.Match, "three alike vanish"),
        new(7, "star_1", 0.72, r => SoundGen.Effects.Star(r, 84), "first win star"),
        new(8, "star_2", 0.74, r => SoundGen.Effects.Star(r, 88), "second win star"),
        new(9, "star_3", 0.76, r => SoundGen.Effects.Star(r, 91), "third win star"),
        new(10, "star_4", 0.78, r => SoundGen.Effects.Star(r, 96), "win star after the third (the win screen plays 7 + star)"),
        new(14, "item_appear", 0.6, SoundGen.Effects.ItemAppear, "item icons appear"),
        new(15, "card_flip", 0.6, SoundGen.Effects.CardFlip, "a reward card pops"),
        new(16, "reward_reveal", 0.7, SoundGen.Effects.Reveal, "a reward is revealed"),
        new(17, "coin_spawn", 0.4, SoundGen.Effects.CoinSpawn, "a coin appears"),
        new(18, "coin_clink", 0.45, SoundGen.Effects.CoinClink, "a coin reaches the counter"),
        new(19, "star_pop", 0.6, SoundGen.Effects.StarPop, "a star pops before its flight"),

        // With three stars the flights play 22, 21, 20 in that order, and 20 always comes last,
        // so 22 is the lowest and 20 the highest: the flights climb to the last star.
        new(20, "star_arrive_high", 0.65, r => SoundGen.Effects.StarArrive(r, 88), "last star lands in the chest"),
        new(21, "star_arrive_mid", 0.63, r => SoundGen.Effects.StarArrive(r, 84), "middle star lands in the chest"),
        new(22, "star_arrive_low", 0.6, r => SoundGen.Effects.StarArrive(r, 79), "first of three stars lands in the chest"),
        new(23, "task_tick", 0.45, SoundGen.Effects.TaskTick, "task progress appears"),
        new(24, "crown_shine", 0.7, SoundGen.Effects.CrownShine, "crown shine"),
        new(25, "crown_bounce", 0.6, SoundGen.Effects.Bounce, "crown row jumps"),
        new(26, "crown_fanfare", 0.8, SoundGen.Effects.Fanfare, "crown lands"),
        new(28, "level_up", 0.8, SoundGen.Effects.LevelUp, "play button levels up"),
        new(29, "calendar_collect", 0.75, SoundGen.Effects.Collect, "calendar reward collected"),
        new(30, "task_complete", 0.65, SoundGen.Effects.Ding, "task progress completes"),
        new(31, "roulette_tick", 0.35, SoundGen.Effects.Ratchet, "roulette turns"),
        new(32, "roulette_prize", 0.8, SoundGen.Effects.Prize, "roulette stops on a prize"),
        new(33, "chest_drop", 0.8, SoundGen.Effects.ChestDrop, "chest falls in"),
        new(34, "item_land", 0.6, SoundGen.Effects.ItemLand, "items reach their buttons"),
    ];
}
