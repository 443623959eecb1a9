local Login = {}
function Login.Title() return '欢迎' end
return Login
