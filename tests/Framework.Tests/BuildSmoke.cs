namespace ioframework.Tests;
