using System.Security.Cryptography;
using NightHollow.Game.Online;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>
/// The scores server the window tests play against, on loopback: started by the test, put in a
/// mode (normal, stopped, slow, full), and fed other players' games through the wire format as
/// any game sends them.
/// </summary>
internal sealed class ScoresServerProcess : IDisposable
{
    private readonly FakeScoresServer _server = new();

    public Uri Address => _server.Address;

    /// <summary>"normal", "stopped", "slow" (answers after 6 s) or "full" (503 to every request).</summary>
    public void Mode(string mode)
    {
        _server.Delay = mode == "slow" ? 6 : 0;
        _server.Busy = mode == "full";
        if (mode == "stopped")
        {
            _server.Stop();
        }
        else
        {
            _server.Start();
        }
    }

    /// <summary>Sends <paramref name="recording"/> under <paramref name="name"/> with a key of its own, and waits for it to be accepted; its id.</summary>
    public string Submit(string name, byte[] recording)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var http = new ScoresHttp(Address, TimeSpan.FromSeconds(30));
        var request = new SubmitRequest(name, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), Convert.ToBase64String(recording), Convert.ToBase64String(ScoresProtocol.Sign(key, name, recording)));
        var status = http.SubmitAsync(request, CancellationToken.None).GetAwaiter().GetResult();
        for (int i = 0; i < 600 && status.Status is not ("accepted" or "rejected"); i++)
        {
            Thread.Sleep(100);
            status = http.StatusAsync(status.Id, CancellationToken.None).GetAwaiter().GetResult();
        }
        Assert.Equal("accepted", status.Status);
        return status.Id;
    }

    public void Dispose() => _server.Dispose();
}
