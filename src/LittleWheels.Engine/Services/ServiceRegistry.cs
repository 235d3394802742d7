namespace LittleWheels.Engine.Services;

// Placeholder until services land.
public interface ILinkOpener { }
public sealed class RecordingLinkOpener : ILinkOpener { }
public sealed class ServiceRegistry
{
    private readonly ILinkOpener _links;
    public ServiceRegistry(ILinkOpener links) => _links = links;
    public ILinkOpener Links => _links;
}
