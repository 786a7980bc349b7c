using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tarn.Service.Faults;
using Tarn.Service.Hosting;
using Tarn.Service.Versions;

namespace Tarn.Service;

/// <summary>
/// The version service and content server on one Kestrel host: "{BaseUrl}Version?v=&amp;pf=&amp;pftype="
/// answers from the versions file, "{BaseUrl}{relative name}" serves the published set.
/// </summary>
public sealed class ContentService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ServiceRequestHandler handler;
    private readonly PolledVersionCatalog? storedCatalog;
    private int stopped;

    private ContentService(WebApplication app, ServiceRequestHandler handler, PolledVersionCatalog? storedCatalog, string baseUrl)
    {
        this.app = app;
        this.handler = handler;
        this.storedCatalog = storedCatalog;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address with the path base, ending with "/" (the real port when port 0 was asked for).</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// The faults now injected. Assigning takes a copy of the rules and restarts their request
    /// counts; changing the assigned object afterwards has no effect until it is assigned again.
    /// </summary>
    public FaultOptions Faults
    {
        get => handler.Faults;
        set => handler.Faults = value ?? new FaultOptions();
    }

    /// <summary>Binds the addresses of <paramref name="options"/> and starts serving.</summary>
    /// <exception cref="DirectoryNotFoundException">The published set folder does not exist.</exception>
    /// <exception cref="FileNotFoundException">The versions file does not exist.</exception>
    public static async Task<ContentService> StartAsync(ServiceOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.VersionsObject is not null && options.VersionsFile is not null)
        {
            throw new InvalidOperationException("Give the service a versions file or a stored versions catalogue, not both.");
        }

        PolledVersionCatalog? storedCatalog = options.VersionsObject is { } stored
            ? await PolledVersionCatalog.StartAsync(new StoredObject(stored.ServiceUrl, stored.Address, stored.Credentials), stored.PollPeriod, options.Log, cancellationToken)
            : null;
        var handler = new ServiceRequestHandler(options, storedCatalog);

        // The empty builder reads no configuration files or environment, so nothing but the options decides the binding.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        WebApplication app = builder.Build();
        app.Run(handler.HandleAsync);

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            if (storedCatalog is not null) await storedCatalog.DisposeAsync();
            throw;
        }

        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new ContentService(app, handler, storedCatalog, address.TrimEnd('/') + handler.PathBase + "/");
    }

    /// <summary>Stops listening and cuts the requests still in flight.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            handler.AbortAll();
            await app.StopAsync(cancellationToken);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
        if (storedCatalog is not null) await storedCatalog.DisposeAsync();
    }
}
