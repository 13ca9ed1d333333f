using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// Walking the house lets go of each room's pictures: after every move the loaded objects hold what a start straight
/// into that room on a headless host holds, nothing of the rooms before, even with a host whose screen capture knows
/// every picture (as the window's renderer does) behind the services the game's objects keep.
/// </summary>
public class RoomPicturesTests
{
    private sealed class KnowingCapture(AssetRegistry assets) : IScreenCapture
    {
        public readonly AssetRegistry Assets = assets;
        public void Request(Action<DecodedImage?> done) => done(null);
    }

    private static GameHost Launch(bool knowingHost)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs);
        if (knowingHost) game.Engine.Services.ScreenCapture = new KnowingCapture(game.Engine.Assets);
        return game;
    }

    private static void Enter(GameHost game, string room)
    {
        game.Engine.Scenes.LoadScene(room);
        game.Step(3);
        Assert.Equal(room, game.Scene);
    }

    private static SortedSet<string> Held(GameHost game)
    {
        var refs = game.Engine.Scenes.CollectReferencedAssets();
        return new(game.Engine.Assets.SpriteNames.Where(n => refs.Holds(game.Engine.Assets.GetSprite(n))), StringComparer.Ordinal);
    }

    [Fact]
    public void Each_room_walked_to_holds_the_pictures_of_a_start_straight_into_it_and_none_of_the_rooms_left()
    {
        var walk = Launch(knowingHost: true);
        string[] rooms = [GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom, GameScenes.OutDoor];
        foreach (var room in rooms)
        {
            Enter(walk, room);
            var straight = Launch(knowingHost: false);
            Enter(straight, room);
            var walked = Held(walk);
            var expected = Held(straight);
            Assert.True(walked.SetEquals(expected),
                $"{room}: kept from before {string.Join(", ", walked.Except(expected))}; missing {string.Join(", ", expected.Except(walked))}");
        }
    }
}
