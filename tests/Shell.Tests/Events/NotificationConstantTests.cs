/*
 * Pins the public static strings of NotificationConstant, read by reflection, so that a changed
 * count, name, modifier or value fails a test. The fields fall into two groups: those listed in
 * Departures, compared with a literal value, and the rest, compared with what ByRule derives from
 * the field name. The tests share the Fields array and read values through Value. The totals hang
 * together as 187 + 196 = 383, so adding a field means raising the total and one of the two parts,
 * with a new Departures entry if its value does not follow the rule.
 */
using System.Reflection;

namespace Tovra.Shell.Tests.Events;

/// <summary>
/// Values are compared exactly as they stand, odd spellings such as "UpgradeCanel" included. A
/// component observer is reached through a method with the same spelling as the notification, so
/// tidying a value here and in the constants alone would cut off any listener that still uses the
/// old one.
/// </summary>
public class NotificationConstantTests
{
    // The names whose values do not follow the naming rule, with their values exactly as shipped.
    private static readonly Dictionary<string, string> Departures = new(StringComparer.Ordinal)
    {
        ["UI_MARKET_CARD_COST_DIAMOND_SOLO"] = "CardCostDiamondSolo",
        ["UI_MARKET_CARD_COST_DIAMOND_FIVE"] = "CardCostDiamondFive",
        ["UI_MARKET_CARD_COST_DIAMOND_FAIL"] = "CardCostFail",
        ["UI_MARKET_CARD_DAILY_WELFARE"] = "CheckCardDailyWelFare",
        ["UI_PET_BUTTON_REFRESH"] = "RefreshPetButton",
        ["UI_SIDE_BUTTON_REFRESH"] = "RefreshSideButton",
        ["UI_BADGE_BUTTON_REFRESH"] = "RefreshBadgeButton",
        ["UI_GET_CARD_BUTTON_REFRESH"] = "RefreshGetCardButton",
        ["UI_EQUIPED_TAIL_AND_PET_REFRESH"] = "RefreshEquipedTailAndPet",
        ["UI_HOME_SYSTEM_MAIL_SHOW"] = "CheckIsPushMail",
        ["IO_TOOL_DIAMOND_BUY_SUCCESS"] = "ToolDiamondBuySuccess",
        ["IO_TOOL_DIAMOND_BUY_FAIL"] = "ToolDiamondBuyFail",
        ["MI_TOOL_UPGRADE_SUCCESS"] = "MiDaShiToolUpGradeSuccess",
        ["MI_TOOL_UPGRADE_FAILED"] = "MiDaShiToolUpGradeFailed",
        ["TOOL_ID"] = "TOOL_ID",
        ["UI_UPGRADE_CANCEL"] = "UpgradeCanel",
        ["UI_REFRESH_EVOLUTION_LIST"] = "EvolutionListRefresh",
        ["UI_PLAYER_BOOK_ACTIVE_HIDE"] = "playerBookActiveHide",
        ["UI_TAIL_DIAMONDE_BUY_SUCCESS"] = "TailDiamondBuySuccess",
        ["UI_TAIL_DIAMONDE_BUY_FAIL"] = "TailDiamondBuyFail",
        ["UI_TAIL_DIAMONDE_UPGRADE_SUCCESS"] = "TailDiamondUpgradeSuccess",
        ["UI_TAIL_DIAMONDE_UPGRADE_FAIL"] = "TailDiamondUpgradeFail",
        ["UI_PET_REFRESH_INFO"] = "RefreshPetInformation",
        ["UI_PET_REFRESH_BAG"] = "RefreshPetBag",
        ["UI_PET_UPGRADE_DIAMINDE_PAY_SUCCESS"] = "PetUpgradeDiamondPaySuccess",
        ["UI_PET_UPGRADE_DIAMINDE_PAY_FAIL"] = "PetUpgradeDiamondPayFail",
        ["UI_CHALLANGE_BALL_DIAMINDE_PAY_SUCCESS"] = "ChallageBallDiamondPaySuccess",
        ["UI_CHALLANGE_BALL_DIAMINDE_PAY_FAIL"] = "ChallageBallDiamondPayFail",
        ["UI_PET_DIAMOND_SUCCESS"] = "PetDiamondSoloSuccess",
        ["UI_PET_DIAMOND_FAIL"] = "PetDiamondSoloFail",
        ["UI_EVENT_DETAIL_REFRESH_TEAMBOX"] = "RefreshTeamBox",
        ["UI_PUSH_MAP_REFRESH_TEAMBOX"] = "RefreshTeamBoxPushMap",
        ["UI_EVENT_DETAIL_REFRESH_MILESTONE_MARK"] = "RefreshMilestoneMark",
        ["UI_EVENT_DETAIL_OPEN_PREGO"] = "PreGoShow",
        ["UI_MAIL_ACTIVE_SHOW"] = "MailPanelShow",
        ["UI_MAIL_ACTIVE_HIDE"] = "MailPanelHide",
        ["UI_REFRESH_FRIEND_MAIL_LIST"] = "RefreshFriendMails",
        ["UI_REFRESH_SYSTEM_MAIL_LIST"] = "RefreshSystemMails",
        ["UI_BADGE_PANEL_HIDE_PUSH_MAP"] = "BadageHideInPushMap",
        ["UI_UPDATE_BADGE_PAGE_SHOW"] = "UpdateBadgeLevelPageShow",
        ["UI_UPDATE_BADGE_PAGE_HIDE"] = "UpdateBadgeLevelPageHide",
        ["UI_TASK_BOOK_SEQUENCE_STOP"] = "TaskBookTipSequenceStop",
        ["UI_SIDE_PANEL_HIDE"] = "hideSidePanel",
        ["UI_LOADING_JUHUA_PANEL_SHOW"] = "LoadingPnaelShow",
        ["UI_LOADING_JUHUA_PANEL_HIDE"] = "LoadingPnaelHide",
        ["UI_MUSIC_OPEN"] = "OpenMusic",
        ["UI_MUSIC_CLOSE"] = "CloseMusic",
        ["UI_AUDIO_OPEN"] = "OpenAudio",
        ["UI_AUDIO_CLOSE"] = "CloseAudio",
        ["UI_DIAMOND_REBIRTH_DIAMOND_SHORTAGE_CHECK_PAGE_SHOW"] = "DiamondRebirthCheckPageShow",
        ["UI_DIAMOND_REBIRTH_DIAMOND_SHORTAGE_CHECK_PAGE_HIDE"] = "DiamondRebirthCheckPageHideMidashi",
        ["UI_INGAME_GUIDE_END"] = "InGameGuideEnd",
        ["UI_SDK_PAY_SUCCESS"] = "SDKPaySuccess",
        ["UI_SDK_PAY_FAIL"] = "SDKPayFail",
        ["UI_SDK_PAY_CANCLE"] = "SDKPayCancel",
        ["UI_SDK_DIF_ACCOUNT"] = "SDKDifferentCountShow",
        ["MI_REBIRTH_SUCCESS"] = "RebirthPaySuccess",
        ["MI_REBIRTH_FAILED"] = "RebirthPayFailedMiDa",
        ["UI_PUSHMAP_NORMAL_DETAIL_SHOW"] = "EnterNormalDetailPanel",
        ["UI_PUSHMAP_NORMAL_DETAIL_HIDE"] = "RetrunForward",
        ["UI_PUSHMAP_UI_DETAIL_SHOW"] = "EnterUIDetailPanel",
        ["UI_PUSHMAP_SHOW_GOTONEXT_ANIMATION"] = "ShowGotoNextAnimation",
        ["UI_EFFECT_REFRESH_UPGRADE_FIRST"] = "EffectsRefreshUpgradeFirst",
        ["UI_EFFECT_REFRESH_UPGRADE_FIRST_HIDE"] = "EffectsRefreshUpgradeFirstHide",
        ["UI_EFFECT_REFRESH_UPGRADE_THEN"] = "EffectsRefreshUpgradeThen",
        ["UI_EFFECT_REFRESH_UPGRADE_THEN_HIDE"] = "EffectsRefreshUpgradeThenHide",
        ["UI_EFFECT_REFRESH_UPGRADE_FINALLY"] = "EffectsRefreshUpgradeFinally",
        ["UI_EFFECT_REFRESH_UPGRADE_FINALLY_HIDE"] = "EffectsRefreshUpgradeFinallyHide",
        ["UI_EFFECT_REFRESH_SCORE"] = "EffectsRefreshScore",
        ["UI_EFFECT_REFRESH_SCORE_HIDE"] = "EffectsRefreshScoreHide",
        ["UI_EFFECT_REFRESH_EXP"] = "EffectsRefreshExp",
        ["UI_SHADOW_CONTROLLER"] = "PlayerShadowController",
        ["UI_SHADOW_CONVERT_RUN"] = "ChangeToRun",
        ["UI_SHADOW_CONVERT_Idle"] = "ChangeToIdle",
        ["UI_SHADOW_CONVERT_TURN_L"] = "ChangeToTurnLeft",
        ["UI_SHADOW_CONVERT_TURN_R"] = "ChangeToTurnRight",
        ["UI_SHADOW_CONVERT_DOWN"] = "ChangeToDown",
        ["UI_SHADOW_ChangetoTVRG"] = "ChangetoTVRG",
        ["UI_SHADOW_GoOutTVRG"] = "GoOutTVRG",
        ["UI_SCORE_MULTIPLIER_CONTROLLER"] = "UIInGameScoreMultiplierRefresh",
        ["REFRESH_IN_GAME_CHALLENGE_COUNT"] = "RefreshInGameUIChallengeCount",
        ["REFRESH_IN_GAME_MAIN_TASK_TIP_NORMAL_MODE_COUNT"] = "RefreshInGameUIMainTaskTipNormalModeCount",
        ["REFRESH_IN_GAME_EVENT_TARGET_PAGE_SHOW"] = "RefreshGameEventTargetShow",
        ["INGAME_GUIDE_PUSHMAP_COVER_SHOW"] = "GuidePushMapCoverShow",
        ["INGAME_GUIDE_PUSHMAP_COVER_HIDE"] = "GuidePushMapCoverHide",
        ["UI_CARD_MASK_CONTROL"] = "CardMaskContrl",
        ["UI_REFRESH_EVOLUTION_GAG"] = "RefreshEvolutionBag",
        ["UI_REFRESH_UPDATEPAGE_BAG_INDEAFUALTCARD"] = "RefreshUpdatepageBagInUpgrad",
        ["UI_REFRESH_UPDATEPAGE_BAG_ISTUPO"] = "SetIsUpgradOrTupo",
        ["UI_REFRESH_TEAMPANEL"] = "RefreshTeamPanel",
        ["UI_NOTIFI_FLY_GUIDE_TO_NEXT"] = "NotifiFlyModeToNext",
        ["STATUS_FLIGHT_STATRTER"] = "FlightStarter",
        ["TOUCH_CLICK_LEFT"] = "ClickLeft",
        ["TOUCH_CLICK_RIGHT"] = "ClickRight",
        ["INGAME_BOSS_RECYCLE_ATTACKER"] = "RecycleBossAttacker",
        ["INGAME_BOSS_CHANGE_GROUND_LEVEL"] = "ChangeBossGroundLevel",
        ["INGAME_BOSS_ATTACK_ADJUSTING_HIGHT"] = "PlayerAttackHigetAdjusting",
        ["INGAME_CREAT_NEW_TOOL_COUNTDOWN"] = "CreatNewToolCountDown",
        ["TOOL_IS_PLAYERGET_INGAME"] = "SetToolIsPlayerselfGet",
        ["INGAME_CHALLENGE_PAGE_SHOW"] = "InGameTaskSucceedPageShow",
        ["INGAME_CHALLENGE_PAGE_HIDE"] = "InGameTaskSucceedPageHide",
        ["INGAME_SCORE_PANEL_SHOW"] = "InGameScorePanelShow",
        ["INGAME_SCORE_PANEL_HIDE"] = "InGameScorePanelHide",
        ["INGAME_CHALLENGE_DEFEAT_PAGE_SHOW"] = "InGameChallengeDefeatPageShow",
        ["INGAME_CHALLENGE_DEFEAT_PAGE_HIDE"] = "InGameChallengeDefeatPageHide",
        ["INGAME_MAIN_TASK_SUCCED_PAGE_SHOW"] = "InGameMainTaskSucceedPageShow",
        ["INGAME_MAIN_TASK_SUCCED_PAGE_HIDE"] = "InGameMainTaskSucceedPageHide",
        ["BOSS_INGAME_ON_BEATTACKED"] = "onBeattacked",
        ["BOSS_INGAME_ON_SHOW"] = "onShow",
        ["BOSS_INGAME_ON_DIE"] = "onBossDie",
        ["BOSS_INGAME_ON_ENTRY"] = "onEntry",
        ["BOSS_INGAME_ON_ESCAPE"] = "onEscape",
        ["INGAME_SKIP_TO_CHENCHUAN_PATTERN"] = "SkipToChenChuanPattern",
        ["INGAME_START_ON_TURNING_PATH"] = "startOnTurningPath",
        ["INGAME_FINISH_ON_TURNING_PATH"] = "finishOnTurningPath",
        ["INGAME_ENTER_TURNING_STRAIGHT_START"] = "enterTurningStraightStart",
        ["INGAME_ENTER_TURNING_STRAIGHT_END"] = "enterTurningStraightEnd",
        ["INGAME_ON_SWITCH_LEFT"] = "onSwitchLeft",
        ["INGAME_ON_SWITCH_RIGHT"] = "onSwitchRight",
        ["INGAME_ON_SWITCH_LEFT_ATTACK"] = "onSwitchLeftAttack",
        ["INGAME_ON_SWITCH_RIGHT_ATTACK"] = "onSwitchRightAttack",
        ["INGAME_ON_SWITCH_READY_ATTACK_LEFT"] = "onSwitchReadyAttackLeft",
        ["INGAME_ON_SWITCH_READY_ATTACK_RIGHT"] = "onSwitchReadyAttackRight",
        ["INGAME_ON_SWITCH_BEATTACK"] = "onSwitchBeattack",
        ["INGAME_ON_BEATTACK_BY_WALL"] = "OnAttackedByWall",
        ["INGAME_ON_SWIMUP_DECLINE"] = "onSwimupDecline",
        ["INGAME_ON_SWIMUP_DECLINE_FORCE"] = "onSwimupDeclineForce",
        ["INGAME_ON_DECLINE_AFTER_ATTACK"] = "onDeclineAfterAttack",
        ["INGAME_ON_STOP_DELAY_DECLINE"] = "StopDelayDecline",
        ["INGAME_ON_SWIMUP_RISE"] = "onSwimupRise",
        ["INGAME_ON_SWIMUP_LAND"] = "onSwimupLand",
        ["INGAME_ON_JUMP_DOWN_ATTACK"] = "onJumpDownAttack",
        ["INGAME_ON_JUMP_UP_ATTACK"] = "onJumpUpAttack",
        ["INGAME_ON_RESULT_IN"] = "onSwitchResultIn",
        ["INGAME_ON_TREAD"] = "onSwitchTread",
        ["INGAME_ON_SUPER_JUMP"] = "onSuperJump",
        ["INGAME_OFF_SUPER_JUMP"] = "outSuperJump",
        ["INGAME_ON_SWIMDOWN_START"] = "onSwimDownStart",
        ["INGAME_ON_DIE"] = "onDie",
        ["INGAME_ON_REBIRTH"] = "onRebirth",
        ["INGAME_ON_HAPPY"] = "onHappy",
        ["INGAME_ON_IDLE"] = "onIdle",
        ["INGAME_ON_GO"] = "onGo",
        ["INGAME_ON_VICTORY"] = "onVictory",
        ["INGAME_FERVER_ENTER"] = "ferverEnter",
        ["INGAME_FERVER_LIUCHENG_ANIMATION"] = "ferverEnterLiuchengAnimation",
        ["INGAME_FERVER_DESTINATION_DOWN"] = "ferverDestinationDown",
        ["INGAME_FERVER_HALFWAY_DOWN"] = "ferverHalfWayDown",
        ["INGAME_CHANGE_ANIMATORCONTROLLER_FEVER"] = "ChangeControllerTofever",
        ["INGAME_CHANGE_ANIMATORCONTROLLER"] = "ChangeControllerToRoad",
        ["INGAME_WALL_BUMPER_RIGHT"] = "WallBumperRigth",
        ["INGMAE_ON_DIVE"] = "OnDive",
        ["INGMAE_ON_ATTACK_RECOVER_RUN"] = "AttackRecoverRun",
        ["INGAME_ON_SWIMDOWN_END"] = "onSwimDownEnd",
        ["INGAME_ON_REMOVE_AUTOGENERATED_COIN"] = "OnRemoveAutoGeneratedCoin",
        ["UI_ON_EXPRESSION_BLINK"] = "UIOnExpressionBlink",
        ["INGAME_ON_SHOW_NORMAL_SKYBOX"] = "ShowNormalSkybox",
        ["INGAME_ON_SHOW_TUNNEL_SKYBOX"] = "ShowTunnelSkybox",
        ["INGAME_ON_SHOW_FISH_FAR"] = "ShowFishFar",
        ["INGAME_ON_HIDE_FISH_FAR"] = "HideFishFar",
        ["INGAME_ON_START_BLINK"] = "StartBlink",
        ["INGAME_ON_END_BLINK"] = "EndBlink",
        ["INGAME_INTRO_LEFT"] = "ShowIntroLeft",
        ["INGAME_INTRO_RIGHT"] = "ShowIntroRight",
        ["INGAME_INTRO_UP"] = "ShowIntroUp",
        ["INGAME_INTRO_DOWN"] = "ShowIntroDown",
        ["INGAME_CHANGLLENGE_FINISH"] = "InGameChangllengeFinish",
        ["INGAME_REFRESH_START_EFFECT"] = "RefreshStarEffect",
        ["INGAME_DESTROY_START_EFFECT"] = "DestroyStarEffect",
        ["INGAME_REFRESH_ADD_START_EFFECT"] = "AddStarEffect",
        ["INGAME_TRANSFORM"] = "ResetTransform",
        ["INGAME_NEW_RECORD_SHOW"] = "ShowNewRecord",
        ["INGAME_NARROWLY_DODGE_END"] = "EndNarrowlyDodge",
        ["INGAME_NARROWLY_DODGE_TWEEN_REFRESH"] = "NarrowlyDodgeTweenReresh",
        ["INGAME_UI_OUTOF_SCREEN"] = "InGameUiOutOfScreen",
        ["INGAME_UI_INTO_SCREEN"] = "InGameUiIntoScreen",
        ["INGAME_UI_INTO_TOPLEFT_SCREEN"] = "InGameUiIntoTopletfScreen",
        ["INGAME_UI_OUTOF_TOPLEFT_SCREEN"] = "InGameUiOutOfTopleftScreen",
        ["SKILL_FIRE_EFFECT"] = "PlaySkillFireEffct",
        ["SKILL_EXP_UP_EFFECT"] = "PlaySkillExpUpEffect",
        ["CHECKUSERMONEY"] = "CheckUserMoney",
        ["UPDATEUSERMONEY"] = "UpdateUserMoney",
        ["TASKFINISHPANELSHOW"] = "TaskFinishPanelShow",
        ["TASKFINISHPANEL_Hide"] = "TaskPageFinishPanelHide",
        ["IS_MOVE_OUT_3_SECONDE"] = "IS_MOVE_OUT_3_SECONDE",
        ["INGAME_MAIN_TASK_TIP_NORMAL_SHOW"] = "MainTaskTipNormalModeShow",
        ["INGAME_MAIN_TASK_TIP_NORMAL_HIDE"] = "MainTaskTipNormalModeHide",
        ["INGAME_EVENT_MILESTONE_FINISH_PAGE_SHOW"] = "EventMileStoneFinishPageShow",
        ["NEWVERSION_PANL_SHOW"] = "NewVersionPanlShow",
        ["PAUSE_PARTICEL"] = "PauseParticle",
        ["PLAY_PARTICEL"] = "PlayParticle",
        ["UI_SIDE_BUTTON_SHOW"] = "ShowSidePanel",
        ["UI_SIDE_BUTTON_HIDE"] = "HideSidePanel",
        ["UI_PRELOAD_GET_EVENT_LIST_COMPLETE"] = "UiPreloadGetEventListComplete",
        ["Notify_Change_RoadTexture"] = "NotifyChangeRoadTexture",
        ["Notify_Change_RoadShaderColor"] = "NotifyChangeRoadShaderColor",
    };

    /// <summary>
    /// Picks up public static fields declared on the type itself; private and inherited ones are
    /// left out. Constants count as static too, so a const would also land here and be caught by
    /// the read-only check. Reflection promises no order, which is why the tests look fields up by
    /// name or compare whole sets instead of relying on positions.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(NotificationConstant).GetFields(BindingFlags.Public | BindingFlags.Static);

    /// <summary>
    /// The null argument is the target object, which a static field does not need. The cast throws
    /// for a field that is not a string, while a null value passes through despite the "!", so
    /// callers that care must test for it.
    /// </summary>
    private static string Value(FieldInfo field) => (string)field.GetValue(null)!;

    [Fact]
    public void All_383_fields_are_set_read_only_strings()
    {
        // The total catches a field that was added or removed, which the checks per field below
        // cannot notice: they would pass for whatever fields happen to exist.
        Assert.Equal(383, Fields.Length);
        Assert.All(Fields, field =>
        {
            // Comes before the value is read, so a field of another type fails with a clear type
            // mismatch instead of an invalid cast inside Value.
            Assert.Equal(typeof(string), field.FieldType);
            // IsInitOnly is true for a static readonly field and false for a const, so turning a
            // field into a const fails here. The difference matters to callers: a const is copied
            // into the assemblies that use it at compile time, and they would keep the old value
            // until rebuilt.
            Assert.True(field.IsInitOnly, field.Name);
            // Covers null and "" together. An empty name would be of little use, since a record
            // post with one reaches nobody. The field name is passed as the message so that a
            // failure tells which of the 383 fields is at fault.
            Assert.False(string.IsNullOrEmpty(Value(field)), field.Name);
        });
    }

    [Fact]
    public void Names_and_values_are_unique()
    {
        // Ordinal comparison treats names that differ only in case as different, just as C# does.
        Assert.Equal(Fields.Length, Fields.Select(f => f.Name).Distinct(StringComparer.Ordinal).Count());
        // Two fields with one value would make a post meant for one reach the listeners of the
        // other. Case has to count: UI_SIDE_PANEL_HIDE holds "hideSidePanel" and
        // UI_SIDE_BUTTON_HIDE holds "HideSidePanel", and a comparison that ignored case would
        // report them as duplicates.
        Assert.Equal(Fields.Length, Fields.Select(Value).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Regular_fields_follow_the_naming_rule_and_the_others_keep_their_values()
    {
        // A field counts as regular simply by being absent from Departures. If a listed field is
        // renamed, its old key no longer matches, so the field moves into this group and the count
        // below rises to 188.
        var regular = Fields.Where(f => !Departures.ContainsKey(f.Name)).ToList();

        // This also proves that each key in Departures has a field: 383 fields less 187 regular
        // ones leaves 196 matched, which is the size of the table. A key with no field would leave
        // one regular field too many.
        Assert.Equal(187, regular.Count);
        Assert.Equal(196, Departures.Count);
        // The expected value is worked out from the field name, so a new regular field needs no
        // entry of its own, only higher counts.
        Assert.All(regular, field => Assert.Equal(ByRule(field.Name), Value(field)));
        // Single throws when no field or more than one has the name, so a stale key fails here too
        // instead of being skipped.
        Assert.All(Departures, pair => Assert.Equal(pair.Value, Value(Fields.Single(f => f.Name == pair.Key))));
    }

    /// <summary>
    /// Repeats a few values as literals, independent of both ByRule and the Departures table, so a
    /// wrong edit to either cannot hide a changed value. UI_MARKET_COIN_SHOW and
    /// INGAME_BOSS_ATTACKED stand for the regular fields; the others are departures, among them
    /// pairs that are easily confused, such as "Topletf" beside "Topleft". Because of nameof,
    /// renaming one of these fields breaks the build, whereas a string key in Departures fails only
    /// when the tests run.
    /// </summary>
    [Theory]
    [InlineData(nameof(NotificationConstant.INGAME_UI_INTO_TOPLEFT_SCREEN), "InGameUiIntoTopletfScreen")]
    [InlineData(nameof(NotificationConstant.INGAME_UI_OUTOF_TOPLEFT_SCREEN), "InGameUiOutOfTopleftScreen")]
    [InlineData(nameof(NotificationConstant.UI_SIDE_PANEL_HIDE), "hideSidePanel")]
    [InlineData(nameof(NotificationConstant.UI_SIDE_BUTTON_HIDE), "HideSidePanel")]
    [InlineData(nameof(NotificationConstant.TOOL_ID), "TOOL_ID")]
    [InlineData(nameof(NotificationConstant.IS_MOVE_OUT_3_SECONDE), "IS_MOVE_OUT_3_SECONDE")]
    [InlineData(nameof(NotificationConstant.INGMAE_ON_DIVE), "OnDive")]
    [InlineData(nameof(NotificationConstant.UI_MARKET_COIN_SHOW), "MarketCoinShow")]
    [InlineData(nameof(NotificationConstant.INGAME_BOSS_ATTACKED), "BossAttacked")]
    [InlineData(nameof(NotificationConstant.Notify_Change_RoadTexture), "NotifyChangeRoadTexture")]
    [InlineData(nameof(NotificationConstant.Notify_Change_RoadShaderColor), "NotifyChangeRoadShaderColor")]
    public void Spot_checks_of_names_the_game_relies_on(string field, string expected) =>
        Assert.Equal(expected, Value(Fields.Single(f => f.Name == field)));

    /// <summary>
    /// Derives the value of a regular field: drop a leading UI or INGAME, then join the remaining
    /// words with only their first letters in upper case. UI_MARKET_COIN_SHOW splits into UI,
    /// MARKET, COIN and SHOW, loses the first, and becomes "MarketCoinShow".
    /// </summary>
    private static string ByRule(string fieldName)
    {
        // Expects single underscores between words. A doubled, leading or trailing one gives an
        // empty word, and taking its first character below would throw.
        var words = fieldName.Split('_');
        // Only the first word is tested, and it must match exactly. INGMAE_ON_DIVE therefore keeps
        // its prefix and would give "IngmaeOnDive", so its real value, "OnDive", has to be listed
        // in Departures. A UI further along the name stays in the result.
        var start = words[0] is "UI" or "INGAME" ? 1 : 0;
        return string.Concat(words.Skip(start).Select(w => char.ToUpperInvariant(w[0]) + w[1..].ToLowerInvariant()));
    }
}
