using System.Net;
using KagemiServer.Linkage;

namespace KagemiServer.Tests;

/// <summary>
/// Three server processes on one PostgreSQL database behind a round-robin client, as behind a load
/// balancer: whichever process answers, the app sees one server.
/// </summary>
public class ThreeProcessTests
{
    [PostgresFact]
    public async Task Sign_in_notes_with_photos_and_linkage_work_whichever_process_answers()
    {
        var connection = TestPostgres.NewSchema();
        var servers = new List<ServerProcess>();
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["KAGEMI_SERVER_ADDRESS"] = "http://127.0.0.1:0",
                ["KAGEMI_SERVER_POSTGRESQL_CONNECTION"] = connection,
                ["KAGEMI_SERVER_LINKAGE_HANDOUT_KEY"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
                ["KAGEMI_SERVER_PHOTO_STORE"] = ServerOptions.PhotosInDatabase,
            };
            // Started together on the new database: one migrates and seeds it, the others wait and find it done.
            servers.AddRange(await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync("unused.db", environment))));
            var addresses = servers.Select(s => s.Address).ToList();
            using var balanced = new RoundRobin(addresses);

            // Sign-in: the account made by one process, the one-time id by the next, the login by the third.
            using var visitor = await new Device(balanced, Guid.NewGuid().ToString()).SignUpAsync();
            Assert.Equal(addresses, balanced.Sent.Take(3));
            Assert.NotEmpty((await visitor.Get("/api/master-swords")).ShouldSucceed().Result.Items("master_swords"));

            // A note written through one process is listed, read and its photo fetched through the others.
            var jpeg = Photos.Jpeg(4096);
            (await visitor.Upload("/api/user-appreciation-notes", NoteTests.NewNote(title: "三所で読む"), ("image1", jpeg))).ShouldSucceed();
            var id = Assert.Single((await visitor.Get("/api/user-appreciation-notes")).ShouldSucceed().Result.Items("user_appreciation_notes")).Long("id");
            var detail = (await visitor.Get($"/api/user-appreciation-notes/{id}")).ShouldSucceed().Result;
            Assert.Equal("三所で読む", detail.Text("title"));
            Assert.Equal(jpeg, (await visitor.GetBytes(detail.Text("image1_url"))).Bytes);
            Assert.Equal(3, balanced.Sent.TakeLast(4).Distinct().Count());

            // A one-time id issued by one process is consumed by exactly one of two logins sent at once to the other two.
            using var first = new Device(addresses[0], Guid.NewGuid().ToString());
            var code = (await first.Post("/api/users")).ShouldSucceed().Result.GetProperty("user").Text("user_code");
            var otid = (await first.Post("/api/otid")).ShouldSucceed().Result.Text("otid");
            using var second = new Device(addresses[1], first.DeviceCode);
            using var third = new Device(addresses[2], first.DeviceCode);
            var logins = await Task.WhenAll(second.Post("/api/login", Device.Login(code, otid)), third.Post("/api/login", Device.Login(code, otid)));
            Assert.Equal([0, 101], logins.Select(l => l.Status).Order());

            // The linkage throttle counts a guesser's confirms whichever process they reach.
            using var guesser = new Device(balanced, Guid.NewGuid().ToString());
            for (var i = 0; i < LinkageThrottle.DeviceLimit; i++)
            {
                (await guesser.Post("/api/otid")).ShouldSucceed();
                (await guesser.Post("/api/user-data-linkage/confirm", new { user_code = visitor.UserCode, data_linkage_password = "WRONG" + i })).ShouldFail(101, HttpStatusCode.Forbidden);
            }
            (await guesser.Post("/api/otid")).ShouldSucceed();
            (await guesser.Post("/api/user-data-linkage/confirm", new { user_code = visitor.UserCode, data_linkage_password = "WRONG" })).ShouldFail(103, (HttpStatusCode)429);

            // And the visitor's own move still goes through: issued by one process, read by another, confirmed by a third.
            (await visitor.Post("/api/user-data-linkage")).ShouldSucceed();
            var issued = (await visitor.Get("/api/user-data-linkage")).ShouldSucceed().Result;
            using var newPhone = await new Device(balanced, Guid.NewGuid().ToString()).SignUpAsync();
            (await newPhone.Post("/api/otid")).ShouldSucceed();
            (await newPhone.Post("/api/user-data-linkage/confirm", new { user_code = issued.Text("user_code"), data_linkage_password = issued.Text("data_linkage_password") })).ShouldSucceed();
            await newPhone.SignInAsync(issued.Text("user_code"));
            Assert.Equal("三所で読む", Assert.Single((await newPhone.Get("/api/user-appreciation-notes")).ShouldSucceed().Result.Items("user_appreciation_notes")).Text("title"));
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
            TestPostgres.DropSchema(connection);
        }
    }
}
