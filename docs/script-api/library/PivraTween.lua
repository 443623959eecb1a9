---@meta
-- PivraTween: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraTween = PivraTween or {}

--- Easing curves by number: 0 unset (the engine's fallback, out-quad), 1 linear, then for each family (sine, quad, cubic, quart, quint, expo, circ, elastic, back, bounce) its in, out and in-out curve, then the four flash curves.
---@enum PivraTween.Ease
PivraTween.Ease = {
  Unset = 0,
  Linear = 1,
  InSine = 2,
  OutSine = 3,
  InOutSine = 4,
  InQuad = 5,
  OutQuad = 6,
  InOutQuad = 7,
  InCubic = 8,
  OutCubic = 9,
  InOutCubic = 10,
  InQuart = 11,
  OutQuart = 12,
  InOutQuart = 13,
  InQuint = 14,
  OutQuint = 15,
  InOutQuint = 16,
  InExpo = 17,
  OutExpo = 18,
  InOutExpo = 19,
  InCirc = 20,
  OutCirc = 21,
  InOutCirc = 22,
  InElastic = 23,
  OutElastic = 24,
  InOutElastic = 25,
  InBack = 26,
  OutBack = 27,
  InOutBack = 28,
  InBounce = 29,
  OutBounce = 30,
  InOutBounce = 31,
  Flash = 32,
  InFlash = 33,
  OutFlash = 34,
  InOutFlash = 35,
}

--- How a path follower orients itself (exported for scripts; paths are not tweened here).
---@enum PivraTween.PathMode
PivraTween.PathMode = {
  Ignore = 0,
  Full3D = 1,
  TopDown2D = 2,
  Sidescroller2D = 3,
}

--- How the points of a path are joined (exported for scripts; paths are not tweened here).
---@enum PivraTween.PathType
PivraTween.PathType = {
  Linear = 0,
  CatmullRom = 1,
  CubicBezier = 2,
}

--- How a rotation tween reaches its end angles.
---@enum PivraTween.RotateMode
PivraTween.RotateMode = {
  --- The shortest way, never more than 360 degrees.
  Fast = 0,
  --- Exactly the angles asked, turning beyond 360 degrees when they say so.
  FastBeyond360 = 1,
  --- Adds the angles around the world axes.
  WorldAxisAdd = 2,
  --- Adds the angles around the object's own axes.
  LocalAxisAdd = 3,
}

--- A tween callback.
---@class PivraTween.TweenCallback
---@overload fun(fn: fun()): PivraTween.TweenCallback
PivraTween.TweenCallback = {}

--- A tween callback that receives a value.
---@class PivraTween.TweenCallback_int
---@overload fun(fn: fun(value: integer)): PivraTween.TweenCallback_int
PivraTween.TweenCallback_int = {}
