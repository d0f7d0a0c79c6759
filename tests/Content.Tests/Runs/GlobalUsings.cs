global using Game.Framework.App;
global using Game.Framework.Services;
global using Game.Framework.Ui;
