/*
 * Checks where DesktopMedia finds the user's album folders and how it treats folders and album
 * names handed to it. UserDir takes the home folder, the config folder and an environment reader
 * as arguments, so the lookups run against a temporary home that Dispose deletes.
 */
namespace CardSight.EndToEnd.Tests.Capture;

public sealed class DesktopMediaTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("cardsight-home-").FullName;

    public void Dispose() => Directory.Delete(home, true);

    private string Config => Path.Combine(home, ".config");

    private void UserDirs(string text)
    {
        Directory.CreateDirectory(Config);
        File.WriteAllText(Path.Combine(Config, "user-dirs.dirs"), text);
    }

    /// <summary>
    /// Each row holds the text of user-dirs.dirs (null writes no file), the middle part of the
    /// XDG_..._DIR key, and the folder expected under home.
    /// </summary>
    public static TheoryData<string?, string, string> Cases => new()
    {
        // No file: the usual name under the home folder.
        { null, "PICTURES", "Pictures" },
        // The file's folder, with $HOME in it.
        { "XDG_PICTURES_DIR=\"$HOME/Bilder\"\nXDG_VIDEOS_DIR=\"$HOME/Filme\"\n", "VIDEOS", "Filme" },
        // A user dir set to the home folder itself means none.
        { "XDG_PICTURES_DIR=\"$HOME/\"\n", "PICTURES", "Pictures" },
        // A relative value is not a folder.
        { "XDG_VIDEOS_DIR=\"Videos2\"\n", "VIDEOS", "Videos" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_album_roots_come_from_the_user_dirs_file_or_the_usual_names(string? file, string name, string expected)
    {
        if (file != null) UserDirs(file);
        var fallback = name == "PICTURES" ? "Pictures" : "Videos";
        // The reader answers null for every variable, so folders set on the machine running the
        // test cannot change the result.
        Assert.Equal(Path.Combine(home, expected), DesktopMedia.UserDir(name, fallback, home, Config, _ => null));
    }

    [Fact]
    public void A_folder_named_in_the_environment_comes_before_the_file()
    {
        UserDirs("XDG_VIDEOS_DIR=\"$HOME/Filme\"\n");
        // The absolute value beats the file's Filme. The relative one is passed over, and as the
        // file has no pictures entry, the usual name is left.
        var env = new Dictionary<string, string> { ["XDG_VIDEOS_DIR"] = "/srv/clips", ["XDG_PICTURES_DIR"] = "relative" };
        string? Env(string k) => env.GetValueOrDefault(k);
        Assert.Equal("/srv/clips", DesktopMedia.UserDir("VIDEOS", "Videos", home, Config, Env));
        Assert.Equal(Path.Combine(home, "Pictures"), DesktopMedia.UserDir("PICTURES", "Pictures", home, Config, Env));
    }

    [Fact]
    public void Only_the_applications_own_folders_are_opened_and_album_names_stay_inside_their_folder()
    {
        var media = new DesktopMedia(Path.Combine(home, "data"), Path.Combine(home, "state"), "sim");
        using var log = new CardSight.TestSupport.LogCapture();
        media.OpenFolder("/etc");
        Assert.Contains(log.Messages, m => m.StartsWith("Not opening /etc", StringComparison.Ordinal));
        // Both slashes become underscores, so the name stays one folder beside the one for x
        // instead of climbing out.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(media.VideosFolder("x"))!, "a_.._b"), media.VideosFolder("a/../b"));
        Assert.False(media.CameraIsDevice);
        Assert.True(new DesktopMedia(home, home, "webcam:0").CameraIsDevice);
    }
}
