/*
 * Checks how a request to show the photos folder travels from PhotoAlbum.OpenFolder to
 * SystemUrlOpener.OpenFolder and on to a process start. The opener takes the start as a delegate,
 * so the tests record the ProcessStartInfo and no program is launched.
 */
using System.Diagnostics;
using Seamwright.Desktop.Photos;
using Seamwright.Desktop.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Photos;

public class PhotoFolderOpenerTests
{
    [Fact]
    public void The_photos_folder_is_made_and_handed_to_the_opener_as_one_file_address_without_a_shell()
    {
        // The name holds spaces, a semicolon and a tilde, which a shell would split or expand.
        var folder = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), "My Photos; rm -rf ~", "Seamwright");
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });
        var album = new PhotoAlbum(folder, new ListLog(), new PhotoPainter(null, null), openFolder: opener.OpenFolder);

        Assert.True(album.OpenFolder());
        Assert.True(Directory.Exists(folder));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Empty(info.Arguments);
        // ArgumentList hands over an entry as one argument without quoting, and the file address
        // turns the spaces into %20.
        Assert.Equal(new Uri(folder).AbsoluteUri, info.ArgumentList[^1]);
        Assert.StartsWith("file:///", info.ArgumentList[^1]);
        Assert.DoesNotContain(' ', info.ArgumentList[^1]);
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("/no/such/folder/anywhere")]
    public void Only_a_folder_that_exists_and_is_named_in_full_is_opened(string folder)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });
        // One path is not rooted, the other is rooted but missing; both must be turned down before
        // the start delegate is reached.
        Assert.False(opener.OpenFolder(folder));
        Assert.Empty(started);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_said_in_one_line_and_nothing_is_started()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        // A plain file stands where the parent folder would be, so creating a folder below it
        // fails whatever rights the user has.
        File.WriteAllText(blocker, "");
        var log = new ListLog();
        int opened = 0;
        // This opener would answer true if it were called, so the false below has to come from the
        // folder that could not be made.
        var album = new PhotoAlbum(Path.Combine(blocker, "Seamwright"), log, new PhotoPainter(null, null), openFolder: _ => ++opened > 0);
        Assert.False(album.OpenFolder());
        Assert.Equal(0, opened);
        Assert.Single(log.Lines);
    }
}
