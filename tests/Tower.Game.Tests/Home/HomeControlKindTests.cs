using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game.Account;
using Tower.Game.Home.Achievements;
using Tower.Game.Home.Agreement;
using Tower.Game.Home.Credits;
using Tower.Game.Home.Equipment;
using Tower.Game.Home.PublicSkills;
using Tower.Game.Home.Setup;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Tests.Support;
using Tower.Game.Video;

namespace Tower.Game.Tests.Home;

/// <summary>The kinds of the controls of the home, the policy, the account, the sound, the videos and
/// the notices, as the layouts write them: by their numbers.</summary>
public class HomeControlKindTests
{
    /// <summary>The templates the screens make their cells, cards, rows and notices from.</summary>
    static readonly string[] Templates = ["Home/Level", "Home/UserGoPay", "Home/HomeGridEquip", AchievementControl.RowTemplate, "UI/SaveFailure"];

    /// <summary>Kinds no layout writes: the detail's equip control turns into the unequip control for a
    /// worn item, and the account form's submit from inside the game is made by a test.</summary>
    static readonly Enum[] SetByCode = [HomeItemKind.Unequip, AchievementControlKind.CreateAccount];

    /// <summary>The screens, each over a store it stays on: the policy for a fresh install, the home
    /// screen for a player with an account, the battle screen for a run.</summary>
    static readonly string[] Screens = [TowerGame.FirstScreen, "Home", "Att"];

    static List<(string Where, Enum Kind)> Kinds(string screenName)
    {
        var host = GameHost.Make(screenName == TowerGame.FirstScreen ? new MemoryStore() : screenName == "Att" ? GameHost.NewRun() : HomeFixture.WithAccount());
        host.Start(screenName);
        var screen = host.Runtime.Screen!;
        foreach (var name in Templates) host.Runtime.Instantiate(host.Runtime.Layouts.Get(name)!, screen);
        host.Frames(1);
        Assert.Equal(screenName, host.Runtime.ScreenName);
        Assert.Empty(host.Runtime.LogLines);

        var kinds = new List<(string, Enum)>();
        void Add<T>(Func<T, Enum> kind) where T : Component =>
            kinds.AddRange(screen.GetAllInChildren<T>().Select(c => (screenName + " " + typeof(T).Name + " " + c.Node.Path, kind(c))));
        Add<RunSetupControl>(c => c.Kind);
        Add<CreditsControl>(c => c.Kind);
        Add<SoundControl>(c => c.Kind);
        Add<AchievementControl>(c => c.Kind);
        Add<AgreementControl>(c => c.Kind);
        Add<AccountFormControl>(c => c.Kind);
        Add<HomeEquipmentControl>(c => c.Kind);
        Add<HomeItem>(c => c.Kind);
        Add<PublicSkillControl>(c => c.Kind);
        Add<VideoControl>(c => c.Kind);
        Add<VideoControl>(c => c.RewardKind);
        Add<NoticePanel>(c => c.Kind);
        return kinds;
    }

    [Fact]
    public void Every_control_on_the_shipped_layouts_has_a_kind_its_number_names_and_every_kind_is_met()
    {
        var kinds = Screens.SelectMany(Kinds).ToList();

        var unnamed = kinds.Where(k => !Enum.IsDefined(k.Kind.GetType(), k.Kind)).Select(k => $"{k.Where}: {Convert.ToInt32(k.Kind)}").ToList();
        Assert.True(unnamed.Count == 0, string.Join("\n", unnamed));
        Type[] types =
        [
            typeof(RunSetupControlKind), typeof(CreditsControlKind), typeof(SoundControlKind), typeof(AchievementControlKind),
            typeof(AgreementControlKind), typeof(AccountFormControlKind), typeof(HomeEquipmentControlKind), typeof(HomeItemKind),
            typeof(PublicSkillControlKind), typeof(VideoControlKind), typeof(VideoRewardKind), typeof(NoticePanelKind),
        ];
        foreach (var type in types)
            Assert.Equal(Enum.GetValues(type).Cast<Enum>().Except(SetByCode).Order(),
                kinds.Select(k => k.Kind).Where(k => k.GetType() == type).Distinct().Order());
    }
}
