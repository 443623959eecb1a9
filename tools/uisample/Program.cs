using Pivra.UiSample;
using PivraEngine;

// The presentation sample: a window showing SampleScene.
//   --frames N        quit after N frames
//   --screenshot FILE save the last frame as PNG (with --frames)
var frames = 0;
string? screenshot = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
    else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
}
if (screenshot is not null && frames == 0) frames = 60;

var dataRoot = Path.Combine(Path.GetTempPath(), "pivra-uisample");
var host = new EngineHost(new EngineOptions { PersistentDataPath = dataRoot });
var font = FontLoader.FromFile(SampleScene.CjkFontPath)
    ?? throw new FileNotFoundException("The sample needs the WenQuanYi Micro Hei font (Debian fonts-wqy-microhei)", SampleScene.CjkFontPath);
using var window = new GameWindow(host, "Pivra UI sample");
SampleScene.Build(font);
window.Run(frames, screenshot);
