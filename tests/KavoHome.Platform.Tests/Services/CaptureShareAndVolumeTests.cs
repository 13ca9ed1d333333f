/*
 * Checks screen capture, PNG encoding, sharing into a folder and volume changes during play, with
 * doubles in place of disk, toasts and audio device. The capture and volume tests step a whole
 * Engine with RunFrame, while the share tests build the sheet alone over a file system in memory.
 * Of the two nested doubles, one refuses every change to the disk and the other records the volume
 * last set for each voice.
 */
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public class CaptureShareAndVolumeTests
{
    [Fact]
    public void The_headless_capture_answers_at_the_next_pump_with_a_picture_of_the_engines_screen()
    {
        var engine = new Engine();
        engine.Screen.SetSize(320, 200);
        DecodedImage? got = null;
        int answers = 0;
        engine.Services.ScreenCapture.Request(i => { got = i; answers++; });
        Assert.Equal(0, answers); // not inside the call: at the next frame, as the window does
        engine.RunFrame(1 / 60f);
        Assert.Equal(1, answers);
        Assert.Equal((320, 200), (got!.Width, got.Height));
        // Pixel (319, 199) is the last of a 320 by 200 picture, so a cropped result would miss
        // this corner's colour.
        Assert.Equal(TestPatternScreenCapture.CornerColors[3], (got.GetPixel(319, 199).R, got.GetPixel(319, 199).G, got.GetPixel(319, 199).B));
        // A second frame shows that a request is answered once and then forgotten.
        engine.RunFrame(1 / 60f);
        Assert.Equal(1, answers);
    }

    [Fact]
    public void An_opaque_picture_is_written_as_an_rgb_png_and_one_with_transparency_keeps_its_alpha()
    {
        var codec = new SkiaImageCodec();
        var opaque = codec.EncodePng(TestPatternScreenCapture.Draw(16, 9));
        // Byte 25 follows the 8-byte signature, the header chunk's length and type (4 + 4), width
        // and height (4 + 4) and the bit depth (1).
        Assert.Equal(2, opaque[25]); // colour type 2: RGB
        var clear = TestPatternScreenCapture.Draw(16, 9);
        // Index 3 is the alpha of the first pixel; a single pixel below 255 is enough to make the
        // file RGBA.
        clear.Rgba[3] = 10;
        Assert.Equal(6, codec.EncodePng(clear)[25]); // 6: RGBA
    }

    /// <summary>
    /// With no pictures folder the sheet falls back to /memory/data/Shared, and the toast must name
    /// whichever folder was used.
    /// </summary>
    [Theory]
    [InlineData("/pictures")]
    [InlineData(null)]
    public void The_share_sheet_saves_into_the_pictures_folder_when_given_and_says_where(string? pictures)
    {
        var files = new MemoryFileSystem();
        files.WriteAllBytes("/memory/data/Quillmere/a.png", new byte[] { 1, 2, 3 });
        var toasts = new RecordingToastSink();
        var launcher = new RecordingLauncher { Available = false };
        // The injected clock fixes the time prefix of the saved name, so the whole path can be
        // compared.
        var sheet = new FolderShareSheet(files, toasts, launcher, new Log(), () => new DateTime(2026, 5, 4, 1, 2, 3), pictures);
        Assert.True(sheet.Share(null, new[] { "/memory/data/Quillmere/a.png" }));
        var folder = pictures ?? "/memory/data/Shared";
        Assert.Equal(new[] { folder + "/20260504-010203-a.png" }, files.ListFiles(folder));
        Assert.Equal(new[] { FolderShareSheet.SavedText(folder) }, toasts.Shown);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_is_one_toast_and_false()
    {
        var toasts = new RecordingToastSink();
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var files = new NoFolders(new MemoryFileSystem());
        var sheet = new FolderShareSheet(files, toasts, new RecordingLauncher(), log, picturesFolder: "/readonly");
        Assert.False(sheet.Share(null, new[] { "/memory/data/x.png" }));
        Assert.Single(toasts.Shown);
        Assert.Equal(1, lines.Count("Share:"));
    }

    /// <summary>
    /// Reads pass through to the wrapped disk, while every change reports failure by returning
    /// false and not by throwing. DirectoryExists says false too, so the sheet cannot take the
    /// folder as already there.
    /// </summary>
    private sealed class NoFolders(IFileSystem disk) : IFileSystem
    {
        public string PersistentDataPath => disk.PersistentDataPath;
        public string TemporaryCachePath => disk.TemporaryCachePath;
        public bool FileExists(string path) => disk.FileExists(path);
        public long FileSize(string path) => disk.FileSize(path);
        public bool DirectoryExists(string path) => false;
        public string? ReadAllText(string path) => disk.ReadAllText(path);
        public byte[]? ReadAllBytes(string path) => disk.ReadAllBytes(path);
        public bool WriteAllText(string path, string text) => false;
        public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => false;
        public bool AppendAllText(string path, string text) => false;
        public bool Move(string from, string to) => false;
        public bool Delete(string path) => false;
        public bool CreateDirectory(string path) => false;
    }

    [Fact]
    public void Music_and_effects_volumes_reach_what_plays_at_once()
    {
        var engine = new Engine();
        var backend = new VolumeBackend();
        engine.Audio.Backend = backend;
        var o = engine.CreateObject("o");
        var music = o.AddComponent<AudioSource>();
        music.IsMusic = true;
        music.Loop = true;
        music.Clip = engine.Assets.RegisterClip("m", 10);
        var click = engine.CreateObject("c").AddComponent<AudioSource>();
        click.Clip = engine.Assets.RegisterClip("c", 10);
        engine.RunFrame(1 / 60f);
        // The order matters: the backend numbers voices from 1 as they start, so the music is
        // voice 1 and the click voice 2 below.
        music.Play();
        click.Play();
        // No frame runs after this, so the setter itself must push the new volume to the playing
        // voice. The click stays at 1 because it is not music.
        engine.Audio.MusicVolume = 0;
        Assert.Equal(0f, backend.Volumes[1]);
        Assert.Equal(1f, backend.Volumes[2]);
        engine.Audio.EffectsVolume = 0.5f;
        Assert.Equal(0.5f, backend.Volumes[2]);
        // Music set to 0 must have kept its voice, or raising the volume could not reach it again.
        engine.Audio.MusicVolume = 1;
        Assert.Equal(1f, backend.Volumes[1]);
    }

    private sealed class VolumeBackend : IAudioBackend
    {
        public Dictionary<int, float> Volumes { get; } = new();
        private int _next;
        public int Play(AudioClip clip, float volume, bool loop) { Volumes[++_next] = volume; return _next; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    }
}
