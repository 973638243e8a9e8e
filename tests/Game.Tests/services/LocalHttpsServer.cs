/*
 * Gives the tests a real TLS endpoint with answers they control. The constructor creates the
 * certificate, binds a free loopback port and returns only once the server listens, so Address is
 * usable at once. Each request is read, recorded in Requests and then answered as Reply decides.
 * Handlers run on server threads, so they add to Requests under a lock.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Services;

/// <summary>
/// A real HTTPS server on the loopback interface with a certificate made for it. Each request's body is handed to
/// <see cref="Reply"/>, which gives the status, the body and a delay.
/// </summary>
public sealed class LocalHttpsServer : IAsyncDisposable
{
    readonly WebApplication app;
    /// <summary>
    /// Handed to the client as the one to trust; this object owns it and disposes it.
    /// </summary>
    public readonly X509Certificate2 Certificate;
    public string Address { get; }
    public readonly List<(string Path, string Body)> Requests = new();
    /// <summary>
    /// Called anew for each request, so a test can change the answer between two requests.
    /// </summary>
    public Func<string, (int Status, string Body, int DelayMs)> Reply = _ => (200, "{}", 0);

    public static X509Certificate2 MakeCertificate(string name = "localhost")
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The client connects by IP address, so the address itself must be listed as a name of the
        // certificate.
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new("1.3.6.1.5.5.7.3.1") }, false));
        // The result keeps its private key after the RSA object is disposed. Starting a day back
        // tolerates small clock differences.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    public LocalHttpsServer()
    {
        Certificate = MakeCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers running side by side do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, o => o.UseHttps(Certificate)));
        app = builder.Build();
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            // Recorded before the reply and its delay, so a request counts even if its answer
            // comes too late.
            lock (Requests) Requests.Add((context.Request.Path.Value ?? "", body));
            var (status, text, delay) = Reply(body);
            if (delay > 0) await Task.Delay(delay);
            context.Response.StatusCode = status;
            await context.Response.WriteAsync(text);
        });
        // A constructor cannot await, so it blocks here. The chosen port is known only after the
        // start.
        app.StartAsync().GetAwaiter().GetResult();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        Address = addresses.First().Replace("[::1]", "127.0.0.1");
    }

    public int RequestCount { get { lock (Requests) return Requests.Count; } }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // Released last, once the server that uses it has stopped.
        Certificate.Dispose();
    }
}
