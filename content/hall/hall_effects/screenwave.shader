{
  "name": "Pivra/ScreenWave",
  "vertex": "",
  "fragment": "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 colDiffuse;\nuniform vec4 _Time;\nuniform float _Frequency;\nuniform float _Amplitude;\nuniform float _Speed;\nout vec4 finalColor;\n// Each row of the picture sways sideways on a sine of its height that travels with time.\nvoid main() {\n    vec2 uv = fragTexCoord;\n    uv.x += sin(uv.y * _Frequency + _Time.y * _Speed) * _Amplitude;\n    finalColor = texture(texture0, clamp(uv, 0.0, 1.0)) * colDiffuse;\n}"
}
