using GameShell;
using IO;
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;
using PivraLua;
using PivraToolkit;

namespace Pivra;

/// <summary>Every class, enumeration and callable type the scripts see, in registration order.</summary>
public static class ScriptExportList
{
    /// <summary>Engine classes, structures and enumerations the scripts use.</summary>
    public static readonly Type[] EngineTypes =
    [
        // scene objects, components, transforms
        typeof(PivraEngine.Object), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(GameObject),
        typeof(Transform), typeof(Space), typeof(SendMessageOptions),
        // values
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
        typeof(Rect), typeof(LayerMask), typeof(Mathf),
        // textures, sprites, materials, shaders, fonts, text, audio clips
        typeof(Texture), typeof(Texture2D), typeof(Sprite), typeof(Material), typeof(Shader), typeof(Font),
        typeof(TextAsset), typeof(AudioClip), typeof(FilterMode), typeof(TextureWrapMode), typeof(SpriteMeshType),
        typeof(AudioType), typeof(AudioDataLoadState),
        // input, screen, application, time, stored preferences, log
        typeof(Input), typeof(KeyCode), typeof(Touch), typeof(TouchPhase), typeof(Screen), typeof(ScreenOrientation),
        typeof(SleepTimeout), typeof(Application), typeof(RuntimePlatform), typeof(NetworkReachability),
        typeof(Handheld), typeof(Time), typeof(PlayerPrefs), typeof(PivraEngine.Debug), typeof(LogType),
        // web requests and their handlers
        typeof(WebRequest), typeof(DownloadHandler), typeof(CertificateHandler), typeof(WebRequestAsyncOperation),
        typeof(WebRequestResult),
        // asset bundles, resources, scenes, asynchronous operations and routines
        typeof(AssetBundle), typeof(AssetBundleCreateRequest), typeof(AssetBundleRequest), typeof(AsyncOperation),
        typeof(Resources), typeof(PivraEngine.SceneManager), typeof(Scene), typeof(LoadSceneMode), typeof(Coroutine),
        typeof(YieldInstruction), typeof(WaitForSeconds), typeof(WaitForSecondsRealtime), typeof(WaitForEndOfFrame),
        typeof(WaitForFixedUpdate), typeof(CustomYieldInstruction),
        // cameras, renderers, sprites
        typeof(Camera), typeof(CameraClearFlags), typeof(Renderer), typeof(SpriteRenderer), typeof(SpriteAnimator),
        typeof(SortingLayer), typeof(RenderTexture),
        // skeletal animation
        typeof(SkeletonAnimation), typeof(Skeleton), typeof(Bone), typeof(Slot), typeof(SkeletonClip), typeof(BoneKey),
        // UI canvas, rectangles, graphics, widgets and layout groups, text
        typeof(Canvas), typeof(CanvasGroup), typeof(CanvasRenderer), typeof(CanvasScaler), typeof(RenderMode),
        typeof(RectTransform), typeof(Graphic), typeof(MaskableGraphic), typeof(Image), typeof(RawImage), typeof(Text),
        typeof(TextAnchor), typeof(FontStyle), typeof(HorizontalWrapMode), typeof(VerticalWrapMode), typeof(FontLoader),
        typeof(Selectable), typeof(ColorBlock), typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider),
        typeof(Scrollbar), typeof(ScrollRect), typeof(InputField), typeof(RectMask2D), typeof(RectOffset),
        typeof(HorizontalOrVerticalLayoutGroup), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup),
        typeof(LayoutElement), typeof(ContentSizeFitter), typeof(EngineEvent), typeof(Button.ButtonClickedEvent),
        // pointer events
        typeof(EventSystem), typeof(BaseEventData), typeof(PointerEventData), typeof(RaycastResult),
        typeof(GraphicRaycaster), typeof(Physics2DRaycaster),
        // audio, particles
        typeof(AudioSource), typeof(AudioListener), typeof(ParticleSystem), typeof(ParticleSystemRenderer),
        typeof(MinMaxCurve), typeof(ParticleSystemShapeType), typeof(ParticleSystemSimulationSpace),
        // 2D and 3D physics and colliders
        typeof(Physics2D), typeof(Rigidbody2D), typeof(RigidbodyType2D), typeof(Collider2D), typeof(BoxCollider2D),
        typeof(CircleCollider2D), typeof(Collision2D), typeof(ContactPoint2D), typeof(RaycastHit2D),
        typeof(Physics), typeof(Rigidbody), typeof(Collider), typeof(BoxCollider), typeof(SphereCollider),
        typeof(Collision), typeof(ContactPoint),
    ];

    public static readonly Type[] SystemTypes =
    [
        // a byte array handed to a script arrives as its string of bytes through this value
        typeof(LuaByteBuffer),
        // the program's setting of the game server the hall connects to
        typeof(GameServer),
        // the message types a connection's payloads have, for the developer tools' network inspector
        typeof(DevTools),
        // the module a reload of the --scripts folder goes back into
        typeof(ReloadResume),
        typeof(Uri), typeof(Environment), typeof(Environment.SpecialFolder), typeof(Environment.SpecialFolderOption),
    ];

    /// <summary>Engine callback types scripts can build from functions.</summary>
    public static readonly Type[] EngineCallables = [typeof(LogCallback)];

    public static ScriptExports Build()
    {
        var exports = new ScriptExports();
        foreach (var t in EngineTypes) exports.Add(t);
        foreach (var t in SystemTypes) exports.Add(t);
        foreach (var t in TweenExports.Enumerations) exports.Add(t);
        foreach (var t in EngineCallables) exports.AddCallable(t, LuaState.DefaultScriptName(t));
        foreach (var (type, name) in StandardCallables.List) exports.AddCallable(type, "System." + name);
        foreach (var (type, name) in TweenExports.Callables) exports.AddCallable(type, name);

        // The shell's, bridge's, toolkit's and platform's classes in the order their alias lines run.
        exports
            .AddPlain(typeof(Util), "GameShell.Util")
            .AddStatement("GameShell = GameShell or {}")
            .AddPrefixed(typeof(SoundManager), "GameShell.SoundManager")
            .AddPrefixed(typeof(ResourceManager), "GameShell.ResourceManager")
            .AddPrefixed(typeof(GameShell.SceneManager), "GameShell.SceneManager")
            .AddPrefixed(typeof(GameManager), "GameShell.GameManager")
            .AddPrefixed(typeof(AppConst), "GameShell.AppConst")
            .AddPlain(typeof(TouchTriggerUtility), "TouchTriggerUtility")
            .AddCallable(typeof(TouchTriggerUtility.VoidDelegate), "TouchTriggerUtility.VoidDelegate")
            .AddPlain(typeof(CollisionTriggerUtility), "CollisionTriggerUtility")
            .AddCallable(typeof(CollisionTriggerUtility.VoidDelegate), "CollisionTriggerUtility.VoidDelegate")
            .AddPrefixed(typeof(NotificationToLua), "NotificationToLua", NotificationToLua.CallableTypes)
            .AddPlain(typeof(PointerEventListener), "PointerEventListener")
            .AddStatement("IO = IO or {}")
            .AddBridge()
            .AddPrefixed(typeof(DoTween), TweenExports.FacadeName)
            .AddPrefixed(typeof(UIEvent), "UIEvent")
            .AddPrefixed(typeof(CreateQRCode), "CreateQRCode")
            .AddPlain(typeof(global::Client), "Client")
            .AddPlain(typeof(AppInfo), "AppInfo")
            .AddPlain(typeof(FacebookUtil), "FacebookUtil")
            .AddPlain(typeof(AndroidSDKManager), "AndroidSDKManager")
            .AddPlain(typeof(XcodeSDKManager), "XcodeSDKManager")
            .AddPlain(typeof(WebRequestCertificateHandler), "WebRequestCertificateHandler")
            .AddPlain(typeof(EmojiText), "EmojiText")
            .AddPlain(typeof(LQ_ScreenWave), "LQ_ScreenWave")
            // the protected one-line forms on the transform, the button and the component
            .AddExtensions(ManualWrap.Register);
        return exports;
    }
}
