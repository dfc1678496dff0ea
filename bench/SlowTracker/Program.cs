// A tracker stand-in for the frame-time run: HTTPS on 127.0.0.1 with a certificate authority of its own,
// answering every request after a delay with a fault (500 by default), so the game's frame time can be
// measured while its handshake waits on a slow, broken server.
//
//   dotnet run -c Release --project bench/SlowTracker -- [--delay SECONDS] [--status CODE] [--folder PATH]
//
// It prints the tracker address and the authority's file, then serves until standard input closes.
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

double delay = 3;
int status = 500;
string folder = Path.Combine(Path.GetTempPath(), "zovanteer-slow-tracker");
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--delay": delay = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--status": status = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--folder": folder = Path.GetFullPath(args[i + 1]); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
Directory.CreateDirectory(folder);

using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
var caRequest = new CertificateRequest("CN=Slow tracker CA", caKey, HashAlgorithmName.SHA256);
caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
using var ca = caRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
var request = new CertificateRequest("CN=127.0.0.1", serverKey, HashAlgorithmName.SHA256);
var names = new SubjectAlternativeNameBuilder();
names.AddIpAddress(IPAddress.Loopback);
request.CertificateExtensions.Add(names.Build());
request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
using var issued = request.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(6), RandomNumberGenerator.GetBytes(8));
using var withKey = issued.CopyWithPrivateKey(serverKey);
var certificate = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
string caPath = Path.Combine(folder, "ca.pem");
File.WriteAllText(caPath, ca.ExportCertificatePem());

var builder = WebApplication.CreateSlimBuilder();
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
var app = builder.Build();
app.MapPost("/tracker/{endpoint}", async (HttpContext http) =>
{
    await Task.Delay(TimeSpan.FromSeconds(delay));
    http.Response.StatusCode = status;
    await http.Response.WriteAsync("slow tracker fault");
});
await app.StartAsync();
string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
Console.WriteLine($"{address}/tracker {caPath}");
await Console.In.ReadToEndAsync();
await app.StopAsync();
return 0;
