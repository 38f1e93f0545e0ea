using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Gameplay;

/// <summary>The battle widgets that templates place: question blocks, options, title lists, their fillers, cards and animations.</summary>
public static class GameplayComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        Add<QuestionController>(registry);
        Add<QuestionOptionController>(registry);
        Add<QuestionItemContainer>(registry);
        Add<DynamicQuestionContainerGeneratorUser>(registry);
        Add<DynamicQuestionItemContainerGeneratorUser>(registry);
        Add<DynamicQuestionOptionGeneratorUser>(registry);
        Add<PlayerInfoDraftController2>(registry);
        Add<PlayerBattleInfoController>(registry);
        Add<ActorBabyController>(registry);
        Add<ActorBabyController2>(registry);
        Add<CaptureGradeItemController>(registry);
        Add<RoomItemController>(registry);
        Add<BabyAnimationController>(registry);
        Add<ShakeCamera>(registry);
        Add<AnswerPanel>(registry);
        Add<CountdownAlarm>(registry);
        Add<RoomItemController2>(registry);
        return registry;
    }

    private static void Add<T>(ComponentRegistry registry) where T : Component, new()
    {
        if (!registry.IsRegistered(typeof(T).Name)) registry.Register<T>();
    }
}
