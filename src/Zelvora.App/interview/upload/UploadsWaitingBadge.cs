using System.Globalization;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Upload;

/// <summary>A small mark in a header while uploads wait to go up: an upload icon and how many are left.</summary>
public sealed class UploadsWaitingBadge : Behaviour
{
    public const string ObjectName = "UploadsWaiting";

    public Text Count = null!;

    public static UIElement Build(SceneObject header)
    {
        var row = Widgets.Row(header, ObjectName, 80, Theme.Grid, shareWidth: false);
        Widgets.Icon(row.Owner, "UploadsWaitingIcon", Icons.Upload, 48, Theme.Amber);
        var count = Widgets.Text(row.Owner, "UploadsWaitingText", "", Theme.Caption, Theme.OffWhite);
        count.Wrap = false;
        count.Size = new System.Numerics.Vector2(256, 80);
        row.Owner.AddComponent<UploadsWaitingBadge>().Count = count;
        return row.Owner.GetComponent<UIElement>()!;
    }

    protected override void OnEnable()
    {
        if (Count is null) return;
        UploadQueue.Of(Engine).Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Count is null) return;
        UploadQueue.Of(Engine).Changed -= Refresh;
    }

    private void Refresh()
    {
        var pending = UploadQueue.Of(Engine).Pending;
        Count.Value = pending == 1 ? "1 to upload" : string.Format(CultureInfo.CurrentCulture, "{0} to upload", pending);
        // Hidden by its children, not by itself, so it keeps hearing the queue while nothing waits.
        foreach (var child in Owner.Children) child.SetActive(pending > 0);
    }
}
