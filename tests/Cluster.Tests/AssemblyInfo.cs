// The cluster runs its database and redis from bash scripts, as the postgres account: Linux only.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
