/*
 * Checks that data the server has acknowledged is still there after its process is killed. A first
 * process takes a sign-up, a profile change and a note with a photo, then is killed, and a second
 * process opens the same database file. Signing in there with the same device code and user code
 * must bring back the nickname, the note and the photo.
 */
namespace KagemiServer.Tests;

public class DurabilityTests
{
    [Fact]
    public async Task Writes_the_server_acknowledged_survive_killing_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kagemi-server-tests", Guid.NewGuid().ToString("N"));
        var database = Path.Combine(folder, "kagemi.db");
        // Shared by both Device objects, so the second process meets the same device as the first.
        var deviceCode = Guid.NewGuid().ToString();
        try
        {
            string userCode;
            using (var first = await ServerProcess.StartAsync(database))
            {
                using var device = await new Device(first.Address, deviceCode).SignUpAsync();
                userCode = device.UserCode;
                (await device.Put($"/api/users/{userCode}", new { birthday = "19800101", language = 1, nickname = "不滅" })).ShouldSucceed();
                (await device.Upload("/api/user-appreciation-notes", NoteTests.NewNote(title: "消えない"), ("image1", Photos.Jpeg()))).ShouldSucceed();
                // Follows directly on the last acknowledged upload, so whatever was not yet stored
                // durably by then would be missing below.
                first.Kill();
            }

            using var second = await ServerProcess.StartAsync(database);
            using var again = new Device(second.Address, deviceCode);
            var otid = (await again.Post("/api/otid")).ShouldSucceed().Result.Text("otid");
            Assert.Equal("不滅", (await again.Post("/api/login", Device.Login(userCode, otid))).ShouldSucceed().Result.Text("nickname"));
            // Single fails on a lost note and on a doubled one.
            var note = Assert.Single((await again.Get("/api/user-appreciation-notes")).ShouldSucceed().Result.Items("user_appreciation_notes"));
            Assert.Equal("消えない", note.Text("title"));
            var photo = (await again.Get($"/api/user-appreciation-notes/{note.Long("id")}")).Result.Text("image1_url");
            // Photos.Jpeg() is called anew, so the comparison relies on it giving the same bytes
            // each time.
            Assert.Equal(Photos.Jpeg(), (await again.GetBytes(photo)).Bytes);
        }
        finally
        {
            // Both processes are disposed by now, since their using scopes end before the finally.
            // A folder that still cannot be deleted must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
