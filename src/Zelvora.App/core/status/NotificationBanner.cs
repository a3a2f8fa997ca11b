using Zelvora.Engine.Core;

namespace Zelvora.App.Core;

/// <summary>The banner object; it carries the message as its description (the visible text is its own widget).</summary>
public sealed class NotificationBanner : Component
{
    public string description = "";
}
