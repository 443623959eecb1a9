using PivraEngine;

namespace PivraPlatform;

/// <summary>
/// How the native side answers: a message with one string, naming a method, sent to a scene object
/// by its name. It is delivered on the main thread between frames (at the start of the next frame),
/// whatever thread sends it.
/// </summary>
public static class NativeMessages
{
    public static void Send(string objectName, string methodName, string? message)
    {
        var host = EngineHost.Current;
        host.Post(() =>
        {
            var receiver = GameObject.Find(objectName);
            if (receiver is null)
            {
                Debug.LogWarning($"native message {methodName} dropped: no scene object named '{objectName}'");
                return;
            }
            receiver.SendMessage(methodName, message, SendMessageOptions.RequireReceiver);
        });
    }
}
