using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Level;

/// <summary>The dark plate behind a one-line message: drawn only while the message has text.</summary>
public sealed class MessagePlate : Component
{
    public Label? Message;

    protected override void LateUpdate()
    {
        if (Message != null && SceneObject.GetComponent<Image>() is { } plate) plate.Enabled = Message.Text.Length > 0;
    }
}
