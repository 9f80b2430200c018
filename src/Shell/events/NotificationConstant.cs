/*
 * Holds the event names as read-only static strings, with no logic and no changing state. A poster
 * hands a field to NotificationCenter, which uses the string as a dictionary key: a record post
 * first runs the callback listeners under that key with a null argument, then sends the record by
 * method name to the scene objects of the component observers. The post that takes a string and a
 * value reaches callback listeners alone. The centre stores no posts, so a receiver has to
 * register under the same field before the post is made.
 */
using Tovra.Engine;

/// <summary>
/// The event names shared with the game logic. Posters and receivers use these fields instead of
/// writing the names out; a record post calls the observer method whose name equals the value, so the
/// values (misspellings included) are a contract and must never change.
/// </summary>
public class NotificationConstant : Script
{
    // Touch feedback and page activity switches
    public static readonly string UI_SHOW_CLICK_EFFECT = "ShowClickEffect";
    /// <summary>
    /// Keys are compared whole and ordinally, so "ShowTouchEffect" and "ShowClickEffect" have
    /// separate lists. A receiver that wants both has to register twice, once per name.
    /// </summary>
    public static readonly string UI_SHOW_TOUCH_EFFECT = "ShowTouchEffect";
    /// <summary>
    /// Being static readonly and not const, these fields cannot serve as case labels, attribute
    /// arguments or default parameter values, so code that branches on a name compares with ==. As
    /// a const, the value would be copied into each assembly that uses it, and those would need a
    /// rebuild after a change.
    /// </summary>
    public static readonly string UI_TOOL_ACTIVE_CONTROLER = "ToolActiveControler";
    public static readonly string UI_HOME_ACTIVE_CONTROLER = "HomeActiveControler";
    public static readonly string UI_TAIL_ACTIVE_CONTROLER = "TailActiveControler";
    /// <summary>
    /// Unlike the UI_MARKET_GUIDE_SHOW and UI_MARKET_GUIDE_HIDE pair, this name has no direction in
    /// it. A post that must say on or off has to carry that in its value or in the record's data.
    /// </summary>
    public static readonly string UI_MARKET_GUIDE_ACTIVE_CONTROLER = "MarketGuideActiveControler";
    public static readonly string UI_MARKET_COIN_ACTIVE_CONTROLER = "MarketCoinActiveControler";
    public static readonly string UI_MARKET_DIAMOND_ACTIVE_CONTROLER = "MarketDiamondActiveControler";
    public static readonly string UI_MARKET_STAMINA_ACTIVE_CONTROLER = "MarketStaminaActiveControler";

    // Market (shop): currency and item panels, card draws, stamina and coin purchases
    public static readonly string UI_MARKET_COIN_SHOW = "MarketCoinShow";
    /// <summary>
    /// Show and Hide are two unrelated keys to the centre. A panel registered for "MarketCoinShow"
    /// alone gets nothing when "MarketCoinHide" is posted, and on teardown each registration has to
    /// be removed separately.
    /// </summary>
    public static readonly string UI_MARKET_COIN_HIDE = "MarketCoinHide";
    public static readonly string UI_MARKET_DIAMOND_SHOW = "MarketDiamondShow";
    public static readonly string UI_MARKET_DIAMOND_HIDE = "MarketDiamondHide";
    public static readonly string UI_MARKET_WATER_SHOW = "MarketWaterShow";
    public static readonly string UI_MARKET_WATER_HIDE = "MarketWaterHide";
    public static readonly string UI_MARKET_CARD_SHOW = "MarketCardShow";
    public static readonly string UI_MARKET_CARD_HIDE = "MarketCardHide";
    public static readonly string UI_MARKET_PET_SHOW = "MarketPetShow";
    public static readonly string UI_MARKET_PET_HIDE = "MarketPetHide";
    public static readonly string UI_MARKET_GUIDE_SHOW = "MarketGuideShow";
    public static readonly string UI_MARKET_GUIDE_HIDE = "MarketGuideHide";
    public static readonly string UI_MARKET_PET_REFRESH = "MarketPetRefresh";
    public static readonly string UI_MARKET_CARD_COST_DIAMOND_SOLO = "CardCostDiamondSolo";
    public static readonly string UI_MARKET_CARD_COST_DIAMOND_FIVE = "CardCostDiamondFive";
    /// <summary>
    /// One failure name stands beside two names for solo and five. The string "CardCostFail" does
    /// not tell a receiver which of the two it follows; only the record's sender or data could.
    /// </summary>
    public static readonly string UI_MARKET_CARD_COST_DIAMOND_FAIL = "CardCostFail";
    /// <summary>
    /// The value has a capital F inside "WelFare", while UI_SHOW_DAILY_WELFARE_PANEL has "Welfare".
    /// With ordinal keys the case counts, and so it does in the C# method name that has to equal
    /// the value.
    /// </summary>
    public static readonly string UI_MARKET_CARD_DAILY_WELFARE = "CheckCardDailyWelFare";
    public static readonly string UI_MARKET_STAMINA_SUCCESS = "MarketStaminaSuccess";
    /// <summary>
    /// Success and failure have a list each. A receiver handling "MarketStaminaFail" may drop its
    /// "MarketStaminaSuccess" registration on the spot, but dropping the one for the name being
    /// posted changes the list under the walk, and the centre throws right after that call returns.
    /// </summary>
    public static readonly string UI_MARKET_STAMINA_FAIL = "MarketStaminaFail";
    public static readonly string UI_MARKET_COIN_PAY_SUCCESS = "MarketCoinPaySuccess";
    public static readonly string UI_MARKET_COIN_PAY_FAIL = "MarketCoinPayFail";

    // Team list, home buttons and the main pages (start, rank, tools)
    public static readonly string UI_TEAM_LIST_SHOW = "TeamListShow";
    public static readonly string UI_TEAM_LIST_HIDE = "TeamListHide";
    /// <summary>
    /// The push-map form is a key of its own, not a refinement of "TeamListHide". Posting one does
    /// not reach receivers of the other, because the lookup is by full equality and not by prefix.
    /// </summary>
    public static readonly string UI_TEAM_LIST_HIDE_PUSH_MAP = "TeamListHidePushMap";
    public static readonly string UI_SCORE_MULTIPLE_DETAIL_SHOW = "ScoreMultipleDetailShow";
    /// <summary>
    /// From here several values put the verb first: the field ends in _REFRESH but the method is
    /// "RefreshPetButton". Search for the value, not for the field's words, to find the observer
    /// methods.
    /// </summary>
    public static readonly string UI_PET_BUTTON_REFRESH = "RefreshPetButton";
    public static readonly string UI_SIDE_BUTTON_REFRESH = "RefreshSideButton";
    public static readonly string UI_BADGE_BUTTON_REFRESH = "RefreshBadgeButton";
    public static readonly string UI_GET_CARD_BUTTON_REFRESH = "RefreshGetCardButton";
    public static readonly string UI_EQUIPED_TAIL_AND_PET_REFRESH = "RefreshEquipedTailAndPet";
    /// <summary>
    /// The field speaks of showing, yet the observer method that runs is called CheckIsPushMail. A
    /// rename of that method cuts it off from this event without a compile error, since the link is
    /// a string.
    /// </summary>
    public static readonly string UI_HOME_SYSTEM_MAIL_SHOW = "CheckIsPushMail";
    public static readonly string UI_START_SHOW = "StartShow";
    public static readonly string UI_START_HIDE = "StartHide";
    public static readonly string UI_RANK_SHOW = "RankShow";
    public static readonly string UI_RANK_HIDE = "RankHide";
    public static readonly string UI_TOOL_SHOW = "ToolShow";
    public static readonly string UI_TOOL_HIDE = "ToolHide";
    public static readonly string UI_TOOL_UPGRADE_SHOW = "ToolUpgradeShow";
    public static readonly string UI_TOOL_UPGRADE_HIDE = "ToolUpgradeHide";
    public static readonly string UI_TOOL_SELF_RENEWAL = "ToolSelfRenewal";

    // Tool purchases and upgrades, tool id, start of a push-map run
    public static readonly string IO_TOOL_DIAMOND_BUY_SUCCESS = "ToolDiamondBuySuccess";
    public static readonly string IO_TOOL_DIAMOND_BUY_FAIL = "ToolDiamondBuyFail";
    /// <summary>
    /// The prefix and the capital G in "UpGrade" are part of the key. UI_TOOL_UPGRADE_SHOW spells
    /// it "ToolUpgradeShow", so neither value can be worked out from the other.
    /// </summary>
    public static readonly string MI_TOOL_UPGRADE_SUCCESS = "MiDaShiToolUpGradeSuccess";
    public static readonly string MI_TOOL_UPGRADE_FAILED = "MiDaShiToolUpGradeFailed";
    /// <summary>
    /// Here the value equals the field's own name, so nameof would give the same string. That does
    /// not carry over to its neighbours: nameof(UI_TOOL_SHOW) gives "UI_TOOL_SHOW", while the event
    /// is "ToolShow".
    /// </summary>
    public static readonly string TOOL_ID = "TOOL_ID";
    public static readonly string START_GAME_PUSH_MAP = "StartGamePushMap";

    // Player panels, upgrades, evolution, player book, tails and pets
    public static readonly string UI_RETURN_LAST_PAGE = "ReturnLastPage";
    public static readonly string UI_SHOW_PLAYER_PANEL = "ShowPlayerPanel";
    public static readonly string UI_HIDE_PLAYER_PANEL = "HidePlayerPanel";
    public static readonly string UI_HIDE_ALL_PLAYER_PANEL = "HideAllPlayerPanel";
    public static readonly string UI_REFRESH_UPGRADE_PRICE = "RefreshUpgradePrice";
    /// <summary>
    /// Observer methods have to be named UpgradeCanel, exactly as spelled here. Callback listeners
    /// do not depend on the spelling, because both sides read this field.
    /// </summary>
    public static readonly string UI_UPGRADE_CANCEL = "UpgradeCanel";
    public static readonly string UI_EVOLUTION_LIST_SHOW = "EvolutionListShow";
    public static readonly string UI_REFRESH_EVOLUTION_BIG_CARD = "RefreshEvolutionBigCard";
    /// <summary>
    /// Object first and verb last, while the line above has "RefreshEvolutionBigCard". There is no
    /// fixed pattern to build a name from, so always go through the field.
    /// </summary>
    public static readonly string UI_REFRESH_EVOLUTION_LIST = "EvolutionListRefresh";
    public static readonly string UI_PLAYER_BOOK_ACTIVE_SHOW = "PlayerBookActiveShow";
    /// <summary>
    /// This value starts with a small p and its Show partner with a capital P. Swapping "Show" for
    /// "Hide" in "PlayerBookActiveShow" gives "PlayerBookActiveHide", a different key; a post under
    /// a key without registrations returns with no error and no log line.
    /// </summary>
    public static readonly string UI_PLAYER_BOOK_ACTIVE_HIDE = "playerBookActiveHide";
    public static readonly string UI_TAIL_ACTIVE_SHOW = "TailActiveShow";
    public static readonly string UI_TAIL_ACTIVE_HIDE = "TailActiveHide";
    public static readonly string UI_TAIL_DIAMONDE_BUY_SUCCESS = "TailDiamondBuySuccess";
    public static readonly string UI_TAIL_DIAMONDE_BUY_FAIL = "TailDiamondBuyFail";
    public static readonly string UI_TAIL_DIAMONDE_UPGRADE_SUCCESS = "TailDiamondUpgradeSuccess";
    public static readonly string UI_TAIL_DIAMONDE_UPGRADE_FAIL = "TailDiamondUpgradeFail";
    public static readonly string UI_PET_ACTIVE_SHOW = "PetActiveShow";
    public static readonly string UI_PET_ACTIVE_HIDE = "PetActiveHide";
    public static readonly string UI_PET_REFRESH_INFO = "RefreshPetInformation";
    public static readonly string UI_PET_REFRESH_BAG = "RefreshPetBag";
    public static readonly string UI_PET_BOOK_ACTIVE_SHOW = "PetBookActiveShow";
    public static readonly string UI_PET_UPGRADE_DIAMINDE_PAY_SUCCESS = "PetUpgradeDiamondPaySuccess";
    public static readonly string UI_PET_UPGRADE_DIAMINDE_PAY_FAIL = "PetUpgradeDiamondPayFail";
    /// <summary>
    /// The value has "Challage" where UI_SHOW_CHALLANGE_BALL has "Challange". A text search for one
    /// spelling does not find the other, so check both before touching the challenge ball events.
    /// </summary>
    public static readonly string UI_CHALLANGE_BALL_DIAMINDE_PAY_SUCCESS = "ChallageBallDiamondPaySuccess";
    public static readonly string UI_CHALLANGE_BALL_DIAMINDE_PAY_FAIL = "ChallageBallDiamondPayFail";
    public static readonly string UI_PET_DIAMOND_SUCCESS = "PetDiamondSoloSuccess";
    public static readonly string UI_PET_DIAMOND_FAIL = "PetDiamondSoloFail";

    // Events, event ranking, announcements, mail, badges, challenges, rewards, task book, side panel, sign-in
    public static readonly string UI_EVENT_ACTIVE_SHOW = "EventActiveShow";
    public static readonly string UI_EVENT_ACTIVE_HIDE = "EventActiveHide";
    public static readonly string UI_GO_TO_EVENT_DETAIL = "GoToEventDetail";
    public static readonly string UI_EVENT_DETAIL_SHOW = "EventDetailShow";
    public static readonly string UI_EVENT_DETAIL_HIDE = "EventDetailHide";
    /// <summary>
    /// "RefreshTeamBox" is also the beginning of "RefreshTeamBoxPushMap" below. A search and
    /// replace on the shorter value would change both events; match the quoted string in full.
    /// </summary>
    public static readonly string UI_EVENT_DETAIL_REFRESH_TEAMBOX = "RefreshTeamBox";
    public static readonly string UI_PUSH_MAP_REFRESH_TEAMBOX = "RefreshTeamBoxPushMap";
    public static readonly string UI_EVENT_DETAIL_REFRESH_MILESTONE_MARK = "RefreshMilestoneMark";
    public static readonly string UI_EVENT_DETAIL_OPEN_PREGO = "PreGoShow";
    public static readonly string UI_EVENT_RANK_PANEL_SHOW = "EventRankPanelShow";
    public static readonly string UI_EVENT_RANK_PANEL_HIDE = "EventRankPanelHide";
    public static readonly string UI_SYSTEM_ANNOUNCEMENT_SHOW = "SystemAnnouncementShow";
    /// <summary>
    /// The field says MAIL_ACTIVE but the value says "MailPanel". Other groups do keep the word, as
    /// in "EventActiveShow", so a receiver's method name has to be copied from the value.
    /// </summary>
    public static readonly string UI_MAIL_ACTIVE_SHOW = "MailPanelShow";
    public static readonly string UI_MAIL_ACTIVE_HIDE = "MailPanelHide";
    public static readonly string UI_REFRESH_FRIEND_MAIL_LIST = "RefreshFriendMails";
    public static readonly string UI_REFRESH_SYSTEM_MAIL_LIST = "RefreshSystemMails";
    public static readonly string UI_BADGE_PANEL_SHOW = "BadgePanelShow";
    public static readonly string UI_BADGE_PANEL_HIDE = "BadgePanelHide";
    /// <summary>
    /// Field and value differ in word order as well as spelling: the method is BadageHideInPushMap,
    /// while the ordinary hide is BadgePanelHide. A panel open in both places needs both methods
    /// and both registrations.
    /// </summary>
    public static readonly string UI_BADGE_PANEL_HIDE_PUSH_MAP = "BadageHideInPushMap";
    public static readonly string UI_UPDATE_BADGE_PAGE_SHOW = "UpdateBadgeLevelPageShow";
    public static readonly string UI_UPDATE_BADGE_PAGE_HIDE = "UpdateBadgeLevelPageHide";
    public static readonly string UI_START_CHALLANGE = "StartChallange";
    public static readonly string UI_SHOW_CHALLANGE_BALL = "ShowChallangeBall";
    public static readonly string UI_GET_REWARD_PANEL_SHOW = "GetRewardPanelShow";
    /// <summary>
    /// The choice between plain, double and single is made by the name posted, not by an argument.
    /// A panel that supports all three registers three times, and one post runs only the method of
    /// that one name.
    /// </summary>
    public static readonly string UI_GET_REWARD_PANEL_SHOW_FORCE_GIFT_DOUBLE = "GetRewardPanelShowForceGiftDouble";
    public static readonly string UI_GET_REWARD_PANEL_SHOW_FORCE_GIFT_SINGLE = "GetRewardPanelShowForceGiftSingle";
    public static readonly string UI_TASK_BIG_ICON_SHOW = "TaskBigIconShow";
    public static readonly string UI_TASK_ICON_HIDE = "TaskIconHide";
    public static readonly string UI_TASK_BOOK_TIP_REFRESH = "TaskBookTipRefresh";
    /// <summary>
    /// The counterpart that starts the sequence is TASK_BOOK_TIP_SEQUENCE_PLAY, much further down
    /// and without the UI_ prefix. Keep the two in mind together when changing the sequence's
    /// receiver.
    /// </summary>
    public static readonly string UI_TASK_BOOK_SEQUENCE_STOP = "TaskBookTipSequenceStop";
    /// <summary>
    /// Differs from UI_SIDE_BUTTON_HIDE, "HideSidePanel", by the case of the first letter alone.
    /// Ordinal keys keep them as two events with two lists, so a receiver of one is not reached by
    /// the other, and any case-insensitive lookup would merge them.
    /// </summary>
    public static readonly string UI_SIDE_PANEL_HIDE = "hideSidePanel";
    public static readonly string UI_SIGN_IN_PAGE_SHOW = "SignInPageShow";
    public static readonly string UI_SIGN_IN_PAGE_HIDE = "SignInPageHide";
    public static readonly string UI_SIGN_IN_PRIZE_SHOW = "SignInPrizeShow";

    // Loading indicator, settings, music and sound, pop-ups, shortages, currency counters, login and payment results
    public static readonly string UI_LOADING_JUHUA_PANEL_SHOW = "LoadingPnaelShow";
    /// <summary>
    /// The Show and Hide values share the spelling "Pnael", so the pair is consistent in itself.
    /// Changing one of them would separate it from the observer method of that name.
    /// </summary>
    public static readonly string UI_LOADING_JUHUA_PANEL_HIDE = "LoadingPnaelHide";
    public static readonly string UI_SETTING_PANEL_SHOW = "SettingPanelShow";
    public static readonly string UI_SETTING_PANEL_HIDE = "SettingPanelHide";
    public static readonly string UI_MUSIC_OPEN = "OpenMusic";
    public static readonly string UI_MUSIC_CLOSE = "CloseMusic";
    public static readonly string UI_AUDIO_OPEN = "OpenAudio";
    /// <summary>
    /// Music and audio are switched by four separate names with no data needed to tell them apart.
    /// Posting "CloseMusic" leaves receivers of "CloseAudio" untouched, so silencing both takes two
    /// posts.
    /// </summary>
    public static readonly string UI_AUDIO_CLOSE = "CloseAudio";
    public static readonly string UI_SHOW_PAY_SUCCESS_PANEL = "ShowPaySuccessPanel";
    public static readonly string UI_SHOW_DAILY_WELFARE_PANEL = "ShowDailyWelfarePanel";
    public static readonly string UI_COIN_SHORTAGE = "CoinShortage";
    public static readonly string UI_DIAMOND_SHORTAGE = "DiamondShortage";
    public static readonly string UI_STAMINA_SHORTAGE = "StaminaShortage";
    /// <summary>
    /// A post can carry an Action through the overload that stores it under "callFunc" in the
    /// record's data. The centre does not run it: the observer has to take it out and invoke it.
    /// Callback listeners get null in place of the record and so cannot reach that Action.
    /// </summary>
    public static readonly string UI_GENERAL_POP = "GeneralPop";
    public static readonly string UI_GENERAL_POP_SIMPLE = "GeneralPopSimple";
    public static readonly string UI_CONTROL_POP_CONTROLLER = "ControlPopController";
    public static readonly string UI_BUY_CARD_PANEL_SHOW = "BuyCardPanelShow";
    public static readonly string UI_BUY_CARD_PANEL_HIDE = "BuyCardPanelHide";
    public static readonly string UI_SIMPLE_PANEL_SHOW = "SimplePanelShow";
    public static readonly string UI_DIAMOND_REBIRTH_DIAMOND_SHORTAGE_CHECK_PAGE_SHOW = "DiamondRebirthCheckPageShow";
    /// <summary>
    /// Only the Hide value has the "Midashi" ending; Show is plain "DiamondRebirthCheckPageShow".
    /// Deriving one from the other gives a key that is not this event.
    /// </summary>
    public static readonly string UI_DIAMOND_REBIRTH_DIAMOND_SHORTAGE_CHECK_PAGE_HIDE = "DiamondRebirthCheckPageHideMidashi";
    public static readonly string UI_DIAMOND_REBIRTH_PAUSE_GO_ON = "DiamondRebirthPauseGoOn";
    public static readonly string UI_LOG_OUT_PAGE_SHOW = "LogOutPageShow";
    public static readonly string UI_GENERAL_NOTICE_SHOW = "GeneralNoticeShow";
    public static readonly string UI_SHOW_GUIDE_FINGER_PAGE = "ShowGuideFingerPage";
    public static readonly string UI_HIDE_GUIDE_FINGER_PAGE = "HideGuideFingerPage";
    public static readonly string UI_START_MOVE_FINGER = "StartMoveFinger";
    public static readonly string UI_INGAME_GUIDE_END = "InGameGuideEnd";
    /// <summary>
    /// Registering the same component again for this name is ignored, but a callback added twice
    /// gets two ids and runs twice per post. Code that registers each time a page opens has to keep
    /// the id and remove it on closing.
    /// </summary>
    public static readonly string UI_REFRESH_COIN_COUNT = "RefreshCoinCount";
    public static readonly string UI_REFRESH_DIAMOND_COUNT = "RefreshDiamondCount";
    public static readonly string UI_REFRESH_TOOL_COUNT = "RefreshToolCount";
    /// <summary>
    /// A result posted before its receiver has registered is lost, since the centre neither queues
    /// nor replays. Register first, then start the request that ends in this post.
    /// </summary>
    public static readonly string UI_LOGIN_CALL_BACK = "LoginCallBack";
    public static readonly string UI_GET_USER_RET_CALL_BACK = "GetUserRetCallBack";
    /// <summary>
    /// The value follows the field's spelling, "Reresh". The neighbours above use "Refresh", so a
    /// search for that word passes over this event.
    /// </summary>
    public static readonly string UI_RERESH_PLAYER_ICON = "RereshPlayerIcon";
    public static readonly string UI_SDK_PAY_SUCCESS = "SDKPaySuccess";
    public static readonly string UI_SDK_PAY_FAIL = "SDKPayFail";
    /// <summary>
    /// Here the field and the value are spelled differently: CANCLE in code, "SDKPayCancel" as the
    /// key and method name. Cancel is also an outcome apart from "SDKPayFail", so a receiver that
    /// restores its page after either needs both registrations.
    /// </summary>
    public static readonly string UI_SDK_PAY_CANCLE = "SDKPayCancel";
    public static readonly string UI_SDK_DIF_ACCOUNT = "SDKDifferentCountShow";
    public static readonly string MI_SERVICE_PAY_SUCCESS = "MiServicePaySuccess";
    public static readonly string MI_SERVICE_PAY_FAIL = "MiServicePayFail";
    public static readonly string MI_REBIRTH_SUCCESS = "RebirthPaySuccess";
    /// <summary>
    /// The failure value ends in "MiDa" and says "Failed"; success is "RebirthPaySuccess". Other
    /// payment pairs end in plain Success and Fail, so do not generate these names from a common
    /// stem.
    /// </summary>
    public static readonly string MI_REBIRTH_FAILED = "RebirthPayFailedMiDa";
    public static readonly string UI_PLAYERPAGE_AND_HOME = "PlayerpageAndHome";

    // Push map (level map) navigation
    public static readonly string UI_PUSHMAP_NORMAL_DETAIL_SHOW = "EnterNormalDetailPanel";
    /// <summary>
    /// The partner of "EnterNormalDetailPanel", though the value mentions neither the detail panel
    /// nor hiding. Only the field name ties the two together, which is a reason to use the field
    /// and not the string.
    /// </summary>
    public static readonly string UI_PUSHMAP_NORMAL_DETAIL_HIDE = "RetrunForward";
    public static readonly string UI_PUSHMAP_UI_DETAIL_SHOW = "EnterUIDetailPanel";
    public static readonly string UI_PUSHMAP_SHOW_GOTONEXT_ANIMATION = "ShowGotoNextAnimation";
    public static readonly string UI_REFRESH_TIME = "RefreshTime";
    public static readonly string UI_CLICK_ACTIVE_FIRST_CARD = "ClickActiveFirstCard";

    // Upgrade, score and experience effects
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_FIRST = "EffectsRefreshUpgradeFirst";
    /// <summary>
    /// Each stage, first, then and finally, has its own pair. The centre does not enforce the
    /// sequence or hide a stage when the next one is posted; the poster has to send the Hide names
    /// itself.
    /// </summary>
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_FIRST_HIDE = "EffectsRefreshUpgradeFirstHide";
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_THEN = "EffectsRefreshUpgradeThen";
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_THEN_HIDE = "EffectsRefreshUpgradeThenHide";
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_FINALLY = "EffectsRefreshUpgradeFinally";
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_FINALLY_HIDE = "EffectsRefreshUpgradeFinallyHide";
    /// <summary>
    /// This pair begins with "Effect", while the three stages above and the score pair below begin
    /// with "Effects". One letter makes a different key, so a name built from the shared prefix
    /// would miss it.
    /// </summary>
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_ANIMATION = "EffectRefreshUpgradeAnimation";
    public static readonly string UI_EFFECT_REFRESH_UPGRADE_ANIMATION_HIDE = "EffectRefreshUpgradeAnimationHide";
    public static readonly string UI_EFFECT_REFRESH_SCORE = "EffectsRefreshScore";
    public static readonly string UI_EFFECT_REFRESH_SCORE_HIDE = "EffectsRefreshScoreHide";
    public static readonly string UI_EFFECT_REFRESH_EXP = "EffectsRefreshExp";

    // Player shadow and score multiplier
    public static readonly string UI_SHADOW_CONTROLLER = "PlayerShadowController";
    /// <summary>
    /// The centre does not remember which posture was posted last. An observer that registers after
    /// "ChangeToRun" stays as it is until the next posture post, so a shadow made during a run
    /// needs its starting state from elsewhere.
    /// </summary>
    public static readonly string UI_SHADOW_CONVERT_RUN = "ChangeToRun";
    public static readonly string UI_SHADOW_CONVERT_Idle = "ChangeToIdle";
    public static readonly string UI_SHADOW_CONVERT_TURN_L = "ChangeToTurnLeft";
    public static readonly string UI_SHADOW_CONVERT_TURN_R = "ChangeToTurnRight";
    public static readonly string UI_SHADOW_CONVERT_DOWN = "ChangeToDown";
    public static readonly string UI_SHADOW_ChangetoTVRG = "ChangetoTVRG";
    public static readonly string UI_SHADOW_GoOutTVRG = "GoOutTVRG";
    public static readonly string UI_SCORE_MULTIPLIER_CONTROLLER = "UIInGameScoreMultiplierRefresh";

    // In-run counters and the guide cover of the push map
    public static readonly string REFRESH_IN_GAME_CHALLENGE_COUNT = "RefreshInGameUIChallengeCount";
    public static readonly string REFRESH_IN_GAME_MAIN_TASK_TIP_NORMAL_MODE_COUNT = "RefreshInGameUIMainTaskTipNormalModeCount";
    /// <summary>
    /// Its two neighbours above start with "RefreshInGameUI", this value with "RefreshGame". It
    /// also ends in Show but has no Hide of the same stem in this list.
    /// </summary>
    public static readonly string REFRESH_IN_GAME_EVENT_TARGET_PAGE_SHOW = "RefreshGameEventTargetShow";
    public static readonly string INGAME_GUIDE_PUSHMAP_COVER_SHOW = "GuidePushMapCoverShow";
    public static readonly string INGAME_GUIDE_PUSHMAP_COVER_HIDE = "GuidePushMapCoverHide";

    // Navigation page, upgrade preview, card masks, hooks and frames, upgrade pages, player list, team panel, screen fitting, flight guide
    public static readonly string UI_NAVIGATION_PAGE_SHOW = "NavigationPageShow";
    public static readonly string UI_NAVIGATION_PAGE_HIDE = "NavigationPageHide";
    public static readonly string UI_ON_UPGRADE_PROCESS_START = "OnUpgradeProcessStart";
    public static readonly string UI_ON_REFRESH_UPGRADE_PREVIEW = "OnRefreshUpgradePreview";
    public static readonly string UI_ON_HIDE_UPGRADE_PREVIEW = "OnHideUpgradePreview";
    public static readonly string UI_CARD_MASK_SHOW = "CardMaskShow";
    public static readonly string UI_CARD_MASK_HIDE = "CardMaskHide";
    public static readonly string UI_CARD_HOOK_SHOW_CONFIRM = "CardHookShowConfirm";
    public static readonly string UI_CARD_HOOK_SHOW_CANCEL = "CardHookShowCancel";
    /// <summary>
    /// One hide name serves both "CardHookShowConfirm" and "CardHookShowCancel". The post does not
    /// say which hook is up, so the receiver has to clear either.
    /// </summary>
    public static readonly string UI_CARD_HOOK_HIDE = "CardHookHide";
    public static readonly string UI_CARD_FRAME_NORMAL_SHOW = "CardFrameNormalShow";
    public static readonly string UI_CARD_FRAME_UPDATE_SHOW = "CardFrameUpdateShow";
    public static readonly string UI_CARD_FRAME_HIDE = "CardFrameHide";
    public static readonly string UI_CARD_HIDE_SELECT = "CardHideSelect";
    /// <summary>
    /// "CardMaskContrl" stands next to "CardHookControl" with a different ending. The mask's
    /// observer method has to carry the shorter form.
    /// </summary>
    public static readonly string UI_CARD_MASK_CONTROL = "CardMaskContrl";
    public static readonly string UI_CARD_HOOK_CONTROL = "CardHookControl";
    public static readonly string UI_REFRESH_UPDATE_INFORMATION = "RefreshUpdateInformation";
    public static readonly string UI_REFRESH_UPDATEPAGE_UPDATE = "RefreshUpdatepageUpdate";
    public static readonly string UI_REFRESH_UPDATEPAGE_BAG = "RefreshUpdatepageBag";
    /// <summary>
    /// The field ends in GAG and the value in "Bag". Observers are matched by the value, so the
    /// field could be renamed with its uses, while the string has to stay.
    /// </summary>
    public static readonly string UI_REFRESH_EVOLUTION_GAG = "RefreshEvolutionBag";
    public static readonly string UI_REFRESH_UPDATEPAGE_BAG_INDEAFUALTCARD = "RefreshUpdatepageBagInUpgrad";
    public static readonly string UI_REFRESH_UPDATEPAGE_BAG_ISTUPO = "SetIsUpgradOrTupo";
    public static readonly string UI_CHANGE_PLAYER_LIST_MASK_UP = "ChangePlayerListMaskUp";
    public static readonly string UI_CHANGE_PLAYER_LIST_MASK_DOWN = "ChangePlayerListMaskDown";
    public static readonly string UI_HOME_TEAM_SCORE_REFRESH = "HomeTeamScoreRefresh";
    /// <summary>
    /// The immediate refresh is a separate event and not a flag on "HomeTeamScoreRefresh". Post
    /// only one of the two for a change; a component registered for both would otherwise handle it
    /// twice.
    /// </summary>
    public static readonly string UI_HOME_TEAM_SCORE_REFRESH_IMMEDIATELY = "HomeTeamScoreRefreshImmediately";
    public static readonly string UI_REFRESH_TEAMPANEL = "RefreshTeamPanel";
    public static readonly string UI_REFRESH_PLAYER_LIST = "RefreshPlayerList";
    public static readonly string UI_ADJUST_SCREEN = "AdjustScreen";
    public static readonly string UI_NOTIFI_FLY_GUIDE_TO_NEXT = "NotifiFlyModeToNext";

    // Run start, touch input, boss fight, tools during a run, pause, in-run result pages
    public static readonly string STATUS_FLIGHT_STATRTER = "FlightStarter";
    /// <summary>
    /// Only the field has the odd spelling; the key is "FlightStarter". Renaming the field is a
    /// compile-checked change, whereas renaming the value is not.
    /// </summary>
    public static readonly string TOUCH_CLICK_LEFT = "ClickLeft";
    public static readonly string TOUCH_CLICK_RIGHT = "ClickRight";
    public static readonly string INGAME_BOSS_RECYCLE_ATTACKER = "RecycleBossAttacker";
    public static readonly string INGAME_BOSS_ATTACKED = "BossAttacked";
    public static readonly string INGAME_PLAYER_ATTACK_READY = "PlayerAttackReady";
    public static readonly string INGAME_BOSS_CHANGE_GROUND_LEVEL = "ChangeBossGroundLevel";
    public static readonly string INGAME_BOSS_WARNING_SHOW = "BossWarningShow";
    /// <summary>
    /// The field says BOSS_ATTACK but the value says "PlayerAttack", with "Higet" as part of the
    /// key. Read the receiver before deciding whose attack a change affects.
    /// </summary>
    public static readonly string INGAME_BOSS_ATTACK_ADJUSTING_HIGHT = "PlayerAttackHigetAdjusting";
    public static readonly string INGAME_GOTO_RESULT = "GotoResult";
    public static readonly string INGAME_CREAT_NEW_TOOL_COUNTDOWN = "CreatNewToolCountDown";
    public static readonly string INGAME_TOOL_COUNTDOWN_OVER = "ToolCountdownOver";
    /// <summary>
    /// Delete, Kill and Pause are three keys with separate lists, and INGAME_KILL_ALL_TOOLS is a
    /// fourth. Posting "KillAllTools" does not make the centre post "ToolTimerKill", so a timer
    /// that must end with the tools has to receive both or be told by another receiver.
    /// </summary>
    public static readonly string INGAME_TOOL_TIMER_DELETE = "ToolTimerDelete";
    public static readonly string INGAME_TOOL_TIMER_KILL = "ToolTimerKill";
    public static readonly string INGAME_TOOL_TIMER_PAUSE = "ToolTimerPause";
    public static readonly string INGAME_DOUBLE_COIN_EFFECT_ON = "DoubleCoinEffectOn";
    public static readonly string INGAME_DOUBLE_COIN_EFFECT_OFF = "DoubleCoinEffectOff";
    public static readonly string INGAME_KILL_ALL_TOOLS = "KillAllTools";
    public static readonly string TOOL_IS_PLAYERGET_INGAME = "SetToolIsPlayerselfGet";
    public static readonly string INGAME_GAME_INIT_COMPLETE = "GameInitComplete";
    public static readonly string INGAME_PAUSE_GAME = "PauseGame";
    public static readonly string INGAME_PAUSE_PAGE_SHOW = "PausePageShow";
    public static readonly string INGAME_PAUSE_PAGE_HIDE = "PausePageHide";
    public static readonly string INGAME_PAUSE_ICON_SHOW = "PauseIconShow";
    public static readonly string INGAME_PAUSE_ICON_HIDE = "PauseIconHide";
    /// <summary>
    /// The field says CHALLENGE while the value says "InGameTaskSucceed", which is close to
    /// "InGameMainTaskSucceedPageShow" at the end of this group. The word "Main" is all that
    /// separates the two success pages.
    /// </summary>
    public static readonly string INGAME_CHALLENGE_PAGE_SHOW = "InGameTaskSucceedPageShow";
    public static readonly string INGAME_CHALLENGE_PAGE_HIDE = "InGameTaskSucceedPageHide";
    public static readonly string INGAME_SCORE_PANEL_SHOW = "InGameScorePanelShow";
    public static readonly string INGAME_SCORE_PANEL_HIDE = "InGameScorePanelHide";
    public static readonly string INGAME_CHALLENGE_DEFEAT_PAGE_SHOW = "InGameChallengeDefeatPageShow";
    public static readonly string INGAME_CHALLENGE_DEFEAT_PAGE_HIDE = "InGameChallengeDefeatPageHide";
    public static readonly string INGAME_MAIN_TASK_SUCCED_PAGE_SHOW = "InGameMainTaskSucceedPageShow";
    public static readonly string INGAME_MAIN_TASK_SUCCED_PAGE_HIDE = "InGameMainTaskSucceedPageHide";

    // Boss states
    public static readonly string BOSS_INGAME_ON_BEATTACKED = "onBeattacked";
    /// <summary>
    /// A short name needs care, because the record is sent to the observer's scene object and not
    /// to the component alone. Two components on one object that both register "onShow" cause two
    /// sends to that object in a single post.
    /// </summary>
    public static readonly string BOSS_INGAME_ON_SHOW = "onShow";
    /// <summary>
    /// The boss's death is "onBossDie" and INGAME_ON_DIE is "onDie". The other boss values have no
    /// such marker, so "onShow", "onEntry" and "onEscape" give no hint of the boss to someone
    /// reading only the receiver.
    /// </summary>
    public static readonly string BOSS_INGAME_ON_DIE = "onBossDie";
    public static readonly string BOSS_INGAME_ON_ENTRY = "onEntry";
    public static readonly string BOSS_INGAME_ON_ESCAPE = "onEscape";

    // Player movement and the road: sea, tunnels, turns, lane switches, swimming, jumps, death and rebirth, fever, walls, climbing, diving, road pieces and obstacles
    public static readonly string INGAME_RETURN_GAME = "ReturnGame";
    public static readonly string INGAME_EXIT_SEA = "ExitSea";
    public static readonly string INGAME_ENTER_SEA = "EnterSea";
    public static readonly string INGAME_SKIP_TO_CHENCHUAN_PATTERN = "SkipToChenChuanPattern";
    public static readonly string INGAME_WILL_ENTER_TUNNEL_PATTERN = "WillEnterTunnelPattern";
    public static readonly string INGAME_START_TUNNEL_PATTERN = "StartTunnelPattern";
    /// <summary>
    /// The turning events start with a small letter, the tunnel events above with a capital. The
    /// observer methods keep this mixed casing, so a clean-up to the usual C# method style would
    /// disconnect them.
    /// </summary>
    public static readonly string INGAME_START_ON_TURNING_PATH = "startOnTurningPath";
    public static readonly string INGAME_FINISH_ON_TURNING_PATH = "finishOnTurningPath";
    public static readonly string INGAME_ENTER_TURNING_STRAIGHT_START = "enterTurningStraightStart";
    public static readonly string INGAME_ENTER_TURNING_STRAIGHT_END = "enterTurningStraightEnd";
    public static readonly string INGAME_ON_SWITCH_LEFT = "onSwitchLeft";
    public static readonly string INGAME_ON_SWITCH_RIGHT = "onSwitchRight";
    public static readonly string INGAME_ON_SWITCH_LEFT_ATTACK = "onSwitchLeftAttack";
    public static readonly string INGAME_ON_SWITCH_RIGHT_ATTACK = "onSwitchRightAttack";
    public static readonly string INGAME_ON_SWITCH_READY_ATTACK_LEFT = "onSwitchReadyAttackLeft";
    public static readonly string INGAME_ON_SWITCH_READY_ATTACK_RIGHT = "onSwitchReadyAttackRight";
    public static readonly string INGAME_ON_SWITCH_BEATTACK = "onSwitchBeattack";
    /// <summary>
    /// The prefix changes from "onSwitch" to a capital "OnAttacked" here, although the field
    /// follows the same ON_BEATTACK pattern. "onSwitchBeattack" is not triggered by a wall hit
    /// unless it is posted too.
    /// </summary>
    public static readonly string INGAME_ON_BEATTACK_BY_WALL = "OnAttackedByWall";
    public static readonly string INGAME_ON_SWIMUP_DECLINE = "onSwimupDecline";
    /// <summary>
    /// The forced form has its own list. A component registered only for "onSwimupDecline" does not
    /// react to it, even though that value is its beginning.
    /// </summary>
    public static readonly string INGAME_ON_SWIMUP_DECLINE_FORCE = "onSwimupDeclineForce";
    public static readonly string INGAME_ON_DECLINE_AFTER_ATTACK = "onDeclineAfterAttack";
    public static readonly string INGAME_ON_STOP_DELAY_DECLINE = "StopDelayDecline";
    public static readonly string INGAME_ON_SPECIAL_ATTACK = "OnSpecialAttack";
    public static readonly string INGAME_ON_SWIMUP_RISE = "onSwimupRise";
    public static readonly string INGAME_ON_SWIMUP_LAND = "onSwimupLand";
    public static readonly string INGAME_ON_JUMP_DOWN_ATTACK = "onJumpDownAttack";
    public static readonly string INGAME_ON_JUMP_UP_ATTACK = "onJumpUpAttack";
    public static readonly string INGAME_ON_RESULT_IN = "onSwitchResultIn";
    public static readonly string INGAME_ON_TREAD = "onSwitchTread";
    public static readonly string INGAME_ON_SUPER_JUMP = "onSuperJump";
    /// <summary>
    /// The opposite of "onSuperJump" begins with "out", not "off" as the field suggests. A method
    /// named offSuperJump would not be matched.
    /// </summary>
    public static readonly string INGAME_OFF_SUPER_JUMP = "outSuperJump";
    public static readonly string INGAME_ON_SWIMDOWN_START = "onSwimDownStart";
    public static readonly string INGAME_ON_DIE = "onDie";
    public static readonly string INGAME_ON_REBIRTH = "onRebirth";
    public static readonly string INGAME_ON_HAPPY = "onHappy";
    public static readonly string INGAME_ON_IDLE = "onIdle";
    public static readonly string INGAME_ON_GO = "onGo";
    public static readonly string INGAME_ON_VICTORY = "onVictory";
    public static readonly string INGAME_FERVER_ENTER = "ferverEnter";
    public static readonly string INGAME_FERVER_LIUCHENG_ANIMATION = "ferverEnterLiuchengAnimation";
    public static readonly string INGAME_FERVER_DESTINATION_DOWN = "ferverDestinationDown";
    public static readonly string INGAME_FERVER_HALFWAY_DOWN = "ferverHalfWayDown";
    /// <summary>
    /// The f in "Tofever" is small, while its partner ends in "ToRoad" with a capital R. The
    /// "ferver" spelling of the events above is not used here either, so a search for one form
    /// misses part of the fever events.
    /// </summary>
    public static readonly string INGAME_CHANGE_ANIMATORCONTROLLER_FEVER = "ChangeControllerTofever";
    public static readonly string INGAME_CHANGE_ANIMATORCONTROLLER = "ChangeControllerToRoad";
    public static readonly string INGAME_REBIRTH_UP = "RebirthUp";
    /// <summary>
    /// Four names share this stem: "onRebirth", "RebirthUp", "Rebirth" and "RebirthDown". Since
    /// lookup is by the whole string, posting "Rebirth" runs none of the other three, and the
    /// poster decides their order.
    /// </summary>
    public static readonly string INGAME_REBIRTH = "Rebirth";
    public static readonly string INGAME_REBIRTH_DOWN = "RebirthDown";
    public static readonly string INGAME_WALL_BUMPER_LEFT = "WallBumperLeft";
    /// <summary>
    /// The left value is spelled "WallBumperLeft" and the right one ends in "Rigth". Code that
    /// picks a side should choose between the two fields and not append a side's name to a stem.
    /// </summary>
    public static readonly string INGAME_WALL_BUMPER_RIGHT = "WallBumperRigth";
    public static readonly string INGAME_ON_CLIMB_LEFT = "OnClimbLeft";
    public static readonly string INGAME_ON_CLIMB_LEFT_END = "OnClimbLeftEnd";
    public static readonly string INGAME_ON_CLIMB_RIGHT = "OnClimbRight";
    public static readonly string INGAME_ON_CLIMB_RIGHT_END = "OnClimbRightEnd";
    /// <summary>
    /// This field and the next begin with INGMAE, so completion or a search on INGAME_ skips them.
    /// Their values follow the same style as those around them.
    /// </summary>
    public static readonly string INGMAE_ON_DIVE = "OnDive";
    public static readonly string INGMAE_ON_ATTACK_RECOVER_RUN = "AttackRecoverRun";
    public static readonly string INGAME_ON_SWIMDOWN_END = "onSwimDownEnd";
    public static readonly string INGAME_ON_PATTERN_CHANGE = "OnPatternChange";
    public static readonly string INGAME_ON_PATTERN_WILL_CHANGE = "OnPatternWillChange";
    public static readonly string INGAME_ON_SWITCH_TO_NEXT_ROAD = "OnSwitchToNextRoad";
    public static readonly string INGAME_ON_PAUSE_OBSTACLE_MANAGER = "OnPauseObstacleManager";
    public static readonly string INGAME_ON_RESUME_OBSTACLE_MANAGER = "OnResumeObstacleManager";
    public static readonly string INGAME_ON_RESET_OBSTACLE_MANAGER = "OnResetObstacleManager";
    /// <summary>
    /// Observer components destroyed since they registered are skipped by the post and dropped from
    /// the list after the walk. Callback listeners get no such check, so a road piece that
    /// registered a callback has to remove it by id before it goes away.
    /// </summary>
    public static readonly string INGAME_ON_REMOVE_ROAD = "OnRemoveRoad";
    public static readonly string INGAME_ON_REMOVE_ROAD_SPLIT_LEFT = "OnRemoveRoadSplitLeft";
    public static readonly string INGAME_ON_REMOVE_ROAD_SPLIT_RIGHT = "OnRemoveRoadSplitRight";
    public static readonly string INGAME_ON_REMOVE_AUTOGENERATED_COIN = "OnRemoveAutoGeneratedCoin";

    // Expressions, sky boxes, blinking, rebirth page, intros, challenge end, stars, records, near misses, in-run interface slides
    public static readonly string UI_ON_EXPRESSION_BLINK = "UIOnExpressionBlink";
    /// <summary>
    /// The interface blink above is the same text with "UI" in front, which makes it a separate
    /// event. A face shown in the menu and one in the run can thus blink independently.
    /// </summary>
    public static readonly string INGAME_ON_EXPRESSION_BLINK = "OnExpressionBlink";
    public static readonly string INGAME_ON_EXPRESSION_DIE = "OnExpressionDie";
    public static readonly string INGAME_ON_EXPRESSION_HAPPY = "OnExpressionHappy";
    public static readonly string INGAME_ON_EXPRESSION_NORMAL = "OnExpressionNormal";
    public static readonly string INGAME_ON_SHOW_NORMAL_SKYBOX = "ShowNormalSkybox";
    public static readonly string INGAME_ON_SHOW_TUNNEL_SKYBOX = "ShowTunnelSkybox";
    public static readonly string INGAME_ON_SHOW_FISH_FAR = "ShowFishFar";
    public static readonly string INGAME_ON_HIDE_FISH_FAR = "HideFishFar";
    public static readonly string INGAME_ON_START_BLINK = "StartBlink";
    public static readonly string INGAME_ON_END_BLINK = "EndBlink";
    public static readonly string INGAME_REBIRTH_PAGE_SHOW = "RebirthPageShow";
    public static readonly string INGAME_REBIRTH_PAGE_HIDE = "RebirthPageHide";
    public static readonly string INGAME_INTRO_LEFT = "ShowIntroLeft";
    public static readonly string INGAME_INTRO_RIGHT = "ShowIntroRight";
    public static readonly string INGAME_INTRO_UP = "ShowIntroUp";
    public static readonly string INGAME_INTRO_DOWN = "ShowIntroDown";
    public static readonly string INGAME_RESET_SEA_PATTERN = "ResetSeaPattern";
    public static readonly string INGAME_CHANGLLENGE_FINISH = "InGameChangllengeFinish";
    public static readonly string INGAME_NEW_DISTANCE_REACHED = "NewDistanceReached";
    public static readonly string INGAME_CLOUD_EFFECT_SHOW = "CloudEffectShow";
    /// <summary>
    /// The fields in this trio say START, but the keys say "Star": refresh, destroy and add a star
    /// effect. Go by the value when looking for what they drive.
    /// </summary>
    public static readonly string INGAME_REFRESH_START_EFFECT = "RefreshStarEffect";
    public static readonly string INGAME_DESTROY_START_EFFECT = "DestroyStarEffect";
    public static readonly string INGAME_REFRESH_ADD_START_EFFECT = "AddStarEffect";
    public static readonly string INGAME_TRANSFORM = "ResetTransform";
    public static readonly string INGAME_NEW_RECORD_SHOW = "ShowNewRecord";
    public static readonly string INGAME_NARROWLY_DODGE_SHOW = "NarrowlyDodgeShow";
    public static readonly string INGAME_NARROWLY_DODGE_END = "EndNarrowlyDodge";
    public static readonly string INGAME_NARROWLY_DODGE_TWEEN_REFRESH = "NarrowlyDodgeTweenReresh";
    public static readonly string INGAME_UI_OUTOF_SCREEN = "InGameUiOutOfScreen";
    public static readonly string INGAME_UI_INTO_SCREEN = "InGameUiIntoScreen";
    /// <summary>
    /// Into is spelled "Topletf" and out of is spelled "Topleft". Replacing "Into" with "OutOf" in
    /// one value therefore does not give the other; take each from its field.
    /// </summary>
    public static readonly string INGAME_UI_INTO_TOPLEFT_SCREEN = "InGameUiIntoTopletfScreen";
    public static readonly string INGAME_UI_OUTOF_TOPLEFT_SCREEN = "InGameUiOutOfTopleftScreen";

    // Skill effects, money, task panels, particles, push-map tool controls, side panel, timed mail, model choice, monster animation, preload
    public static readonly string SKILL_FIRE_EFFECT = "PlaySkillFireEffct";
    public static readonly string SKILL_EXP_UP_EFFECT = "PlaySkillExpUpEffect";
    public static readonly string CHECKUSERMONEY = "CheckUserMoney";
    public static readonly string UPDATEUSERMONEY = "UpdateUserMoney";
    public static readonly string TASKFINISHPANELSHOW = "TaskFinishPanelShow";
    /// <summary>
    /// The Hide value has an extra "Page" that "TaskFinishPanelShow" lacks, so the pair shares no
    /// common stem beyond "Task".
    /// </summary>
    public static readonly string TASKFINISHPANEL_Hide = "TaskPageFinishPanelHide";
    /// <summary>
    /// Like TOOL_ID, this value repeats its field name, capitals and underscores included. It is
    /// still a legal C# method name, which each value needs if component observers are to receive
    /// it.
    /// </summary>
    public static readonly string IS_MOVE_OUT_3_SECONDE = "IS_MOVE_OUT_3_SECONDE";
    public static readonly string TASK_BOOK_TIP_SEQUENCE_PLAY = "TaskBookTipSequencePlay";
    public static readonly string INGAME_MAIN_TASK_TIP_NORMAL_SHOW = "MainTaskTipNormalModeShow";
    public static readonly string INGAME_MAIN_TASK_TIP_NORMAL_HIDE = "MainTaskTipNormalModeHide";
    public static readonly string INGAME_EVENT_MILESTONE_FINISH_PAGE_SHOW = "EventMileStoneFinishPageShow";
    public static readonly string INGAME_EVENT_TARGET_SHOW_PAGE_SHOW = "EventTargetShowPageShow";
    public static readonly string NEWVERSION_PANL_SHOW = "NewVersionPanlShow";
    public static readonly string PAUSE_PARTICEL = "PauseParticle";
    public static readonly string PLAY_PARTICEL = "PlayParticle";
    public static readonly string SHOW_PUSH_MAP_TOOL_CONTROLL = "ShowPushMapToolControll";
    public static readonly string HIDE_PUSH_MAP_TOOL_CONTROLL = "HidePushMapToolControll";
    public static readonly string UI_SIDE_BUTTON_SHOW = "ShowSidePanel";
    /// <summary>
    /// The capital H is what separates this from UI_SIDE_PANEL_HIDE, "hideSidePanel". The partner
    /// "ShowSidePanel" is the line above, so a Show and Hide pair is made with the two
    /// UI_SIDE_BUTTON fields.
    /// </summary>
    public static readonly string UI_SIDE_BUTTON_HIDE = "HideSidePanel";
    public static readonly string ADD_MAIL_BY_TIME = "AddMailByTime";
    public static readonly string CHOOSE_MODEL_PANLE_HIDE = "ChooseModelPanleHide";
    public static readonly string PLAY_MONSTER_HAPPY_ANIMATOR = "PlayMonsterHappyAnimator";
    /// <summary>
    /// A completion notice is seen only by receivers already registered at that moment. A page
    /// opened later has to check the loaded list itself and not wait for this post.
    /// </summary>
    public static readonly string UI_PRELOAD_GET_EVENT_LIST_COMPLETE = "UiPreloadGetEventListComplete";

    // Road material changes, received by the road components
    public static readonly string Notify_Change_RoadTexture = "NotifyChangeRoadTexture";
    /// <summary>
    /// Observers are called in the order they registered, and all get the same Notification object.
    /// A road component that alters the record's data changes what the later ones read, so treat
    /// the record as read-only.
    /// </summary>
    public static readonly string Notify_Change_RoadShaderColor = "NotifyChangeRoadShaderColor";
}
