using Mengbao.Engine.Templates;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The battle widgets that templates place: question blocks, options, title lists, their fillers, the player
/// cards (the main view shows one too), pet cards and animations.
/// </summary>
public static class GameplayComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry
            .Register<QuestionController>()
            .Register<QuestionOptionController>()
            .Register<QuestionItemContainer>()
            .Register<DynamicQuestionContainerGeneratorUser>()
            .Register<DynamicQuestionItemContainerGeneratorUser>()
            .Register<DynamicQuestionOptionGeneratorUser>()
            .Register<PlayerInfoDraftController>()
            .Register<PlayerInfoDraftController2>()
            .Register<PlayerBattleInfoController>()
            .Register<ActorBabyController>()
            .Register<ActorBabyController2>()
            .Register<CaptureGradeItemController>()
            .Register<RoomItemController>()
            .Register<BabyAnimationController>()
            .Register<ShakeCamera>()
            .Register<AnswerPanel>()
            .Register<CountdownAlarm>()
            .Register<RoomItemController2>();
}
