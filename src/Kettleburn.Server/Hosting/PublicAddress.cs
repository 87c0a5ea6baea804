/*
 * Resolves the address at each call, since the listening addresses are not settled until the
 * server has started.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kettleburn.Server.Hosting;

/// <summary>The base address put into verification links.</summary>
public sealed class PublicAddress(ServerSettings settings, IServer server)
{
    public Uri Get()
    {
        var text = settings.PublicUrl ?? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://localhost/";
        if (!text.EndsWith('/')) text += "/";
        return new Uri(text);
    }
}
