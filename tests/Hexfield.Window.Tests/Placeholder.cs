namespace Hexfield.Window.Tests;
